// The online leaderboard: Parse Server with the "ScoreRecord" class, its permissions, its
// indexes and the cloud-code checks, behind a guard that lets through only what the game and
// the board page send, and a read-only board page. Every setting comes from the environment
// (see README.md); the master key never leaves this process.
'use strict';

const path = require('path');

const env = process.env;
// Parse Server writes ./logs wherever it is started unless told otherwise.
env.PARSE_SERVER_LOGS_FOLDER = env.PARSE_SERVER_LOGS_FOLDER || path.join(__dirname, 'logs');

const express = require('express');
const { ParseServer, FileSystemAdapter } = require('parse-server');
const PostgresStorageAdapter = require('parse-server/lib/Adapters/Storage/Postgres/PostgresStorageAdapter').default;
const { ScoreRecord, SystemClasses } = require('./schema');
const { guard, windowCounter, Code, send } = require('./guard');
const { boardRoute } = require('./board');
const counts = require('./counts');

function required(name) {
  const v = env[name];
  if (!v) {
    console.error(`${name} is not set`);
    process.exit(2);
  }
  return v;
}

function number(name, fallback, min, max) {
  const text = env[name];
  if (text === undefined || text === '') {
    return fallback;
  }
  const n = Number(text);
  if (!Number.isInteger(n) || n < min || n > max) {
    console.error(`${name} must be a whole number from ${min} to ${max}`);
    process.exit(2);
  }
  return n;
}

// "COUNT/SECONDS", e.g. "10/600": at most COUNT requests per client address in SECONDS; "off" for none.
function rate(name, fallback) {
  const text = env[name] || fallback;
  if (text === 'off') {
    return null;
  }
  const m = /^(\d{1,7})\/(\d{1,6})$/.exec(text);
  if (!m || Number(m[1]) < 1 || Number(m[2]) < 1) {
    console.error(`${name} must be COUNT/SECONDS (e.g. ${fallback}) or off`);
    process.exit(2);
  }
  return { requestCount: Number(m[1]), requestTimeWindow: Number(m[2]) * 1000 };
}

const port = Number(env.PORT || 1337);
const host = env.HOST || '127.0.0.1';
const mountPath = env.PARSE_MOUNT || '/parse';
const publicUrl = env.PARSE_PUBLIC_SERVER_URL || `http://${host.includes(':') ? `[${host}]` : host}:${port}${mountPath}`;
const databaseURI = required('PARSE_SERVER_DATABASE_URI');
const masterKey = required('PARSE_SERVER_MASTER_KEY');

const limits = {
  mountPath,
  masterKey,
  bodyLimit: number('PARSE_BODY_LIMIT', 4096, 512, 1048576),
  urlLimit: number('PARSE_URL_LIMIT', 4096, 1024, 65536),
  depthLimit: 6,
  valuesLimit: 200,
  allowedOrigins: (env.PARSE_ALLOWED_ORIGINS || '').split(',').map(s => s.trim()).filter(Boolean),
};
// Reads are counted by the guard (it answers the finds by id and the place's counts itself).
limits.reads = rate('PARSE_RATE_READS', '600/60');
limits.appId = required('PARSE_SERVER_APPLICATION_ID');
limits.clientKey = env.PARSE_SERVER_CLIENT_KEY || undefined;
const statementTimeout = number('PARSE_DB_STATEMENT_TIMEOUT', 3000, 100, 600000);

// Parse Server's own rate limits, per client address (the proxy's forwarded address when
// PARSE_TRUST_PROXY names the proxy), loopback included.
// Sign-ins and writes: Parse Server's own rate limits.
const rateLimit = [];
const ownRecord = '/classes/ScoreRecord{/:objectId}';
for (const [name, fallback, requestPath, requestMethods, what] of [
  ['PARSE_RATE_SIGNINS', '10/600', '/users', ['POST'], 'sign-ins'],
  ['PARSE_RATE_WRITES', '60/60', ownRecord, ['POST', 'PUT'], 'score writes'],
]) {
  const r = rate(name, fallback);
  if (r) {
    rateLimit.push({
      requestPath,
      requestMethods,
      ...r,
      includeInternalRequests: true,
      errorResponseMessage: `too many ${what} from this address: try again later`,
    });
  }
}

const options = {
  // Every statement of Parse Server's connections ends after the time-out (PostgreSQL cancels it).
  databaseAdapter: new PostgresStorageAdapter({
    uri: databaseURI,
    databaseOptions: { statement_timeout: statementTimeout, idle_in_transaction_session_timeout: statementTimeout * 2 },
  }),
  // Uploads are closed (fileUpload below); Parse Server wants an adapter all the same.
  filesAdapter: new FileSystemAdapter({ filesSubDirectory: 'files' }),
  appId: required('PARSE_SERVER_APPLICATION_ID'),
  masterKey,
  // Optional: when set, every request must carry it.
  clientKey: env.PARSE_SERVER_CLIENT_KEY || undefined,
  serverURL: `http://127.0.0.1:${port}${mountPath}`,
  publicServerURL: publicUrl,
  cloud: path.join(__dirname, 'cloud', 'main.js'),
  port,
  host,
  mountPath,
  allowClientClassCreation: false,
  allowCustomObjectId: false,
  enableAnonymousUsers: true,
  enforcePrivateUsers: true,
  // Several servers may stand behind one proxy: the proxy's address is trusted for the client's.
  trustProxy: env.PARSE_TRUST_PROXY || undefined,
  masterKeyIps: ['127.0.0.1', '::1'],
  maintenanceKeyIps: ['127.0.0.1', '::1'],
  readOnlyMasterKeyIps: ['127.0.0.1', '::1'],
  sessionLength: Number(env.PARSE_SESSION_LENGTH || 31536000),
  cacheTTL: Number(env.PARSE_CACHE_TTL || 5000),
  maxLimit: 10000,
  maxUploadSize: `${limits.bodyLimit}b`,
  fileUpload: { enableForPublic: false, enableForAnonymousUser: false, enableForAuthenticatedUser: false },
  // No Access-Control-Allow-Origin unless an origin is named (the guard strips the header too).
  allowOrigin: limits.allowedOrigins.length > 0 ? limits.allowedOrigins : ['https://no-origin.invalid'],
  routeAllowList: ['classes/ScoreRecord', 'classes/ScoreRecord/[A-Za-z0-9]{1,32}', 'users', 'health'],
  requestComplexity: { allowRegex: false, queryDepth: 2, subqueryDepth: 1, includeDepth: 1, includeCount: 1, batchRequestLimit: -1, graphQLDepth: 20, graphQLFields: 200 },
  rateLimit,
  logLevel: env.PARSE_LOG_LEVEL || 'warn',
  // A client's mistake (a refused value, a missing session) is no error of the server's.
  logLevels: { triggerBeforeError: 'info', triggerAfter: 'info', cloudFunctionError: 'info', signupUsernameTaken: 'info' },
  verifyServerUrl: false,
  // Parse's errors (a client's mistakes: a refused value, no session) are answered below, unlogged.
  enableExpressErrorHandler: true,
  schema: {
    definitions: [ScoreRecord, ...SystemClasses],
    lockSchemas: true,
    strict: true,
    deleteExtraFields: false,
    recreateModifiedFields: false,
  },
};

async function main() {
  counts.open(databaseURI, statementTimeout);
  const parse = new ParseServer(options);
  await parse.start();
  await counts.setup();

  const app = express();
  app.disable('x-powered-by');
  if (options.trustProxy) {
    app.set('trust proxy', options.trustProxy);
  }
  // The board page: 60 a minute per address (PARSE_RATE_BOARD).
  const pages = windowCounter(rate('PARSE_RATE_BOARD', '60/60'));
  app.get(['/board', '/board/'], (req, res, next) => (pages(req.ip) ? next() : res.status(429).type('text/plain').send('Too many requests: try again later.')), boardRoute());
  app.use(guard(limits));
  app.use(mountPath, parse.app);
  // Anything that reaches here unanswered: a short answer, never a stack trace.
  app.use((req, res) => send(res, 404, Code.OPERATION_FORBIDDEN, 'not found'));
  app.use((err, req, res, _next) => {
    if (err instanceof Parse.Error) {
      const status = err.code === Parse.Error.INTERNAL_SERVER_ERROR ? 500 : err.code === Parse.Error.OBJECT_NOT_FOUND ? 404 : 400;
      if (status === 500) {
        console.error(`internal error: ${err.message}`);
      }
      return send(res, status, err.code, err.message);
    }
    const status = err && Number.isInteger(err.status) && err.status >= 400 && err.status < 500 ? err.status : 500;
    send(res, status, status === 500 ? 1 : Code.INVALID_JSON, status === 500 ? 'the server could not answer this request' : 'the request could not be read');
  });
  await new Promise((resolve, reject) => {
    const server = app.listen(port, host, resolve);
    server.on('error', reject);
    // Slow or stalled clients do not hold a connection for long.
    server.requestTimeout = 15000;
    server.headersTimeout = 10000;
    server.keepAliveTimeout = 5000;
  });
  console.log(`floorcraft server listening on ${host}:${port}${mountPath}; board page on ${host}:${port}/board`);
}

main().catch(e => {
  console.error('the server could not start:', (e && e.message) || e);
  process.exit(1);
});

for (const signal of ['SIGINT', 'SIGTERM']) {
  process.on(signal, () => process.exit(0));
}
