// The online leaderboard: Parse Server with the "ScoreRecord" class, its permissions, its
// indexes and the cloud-code checks. Every setting comes from the environment (see README.md);
// the master key never leaves this process.
'use strict';

const path = require('path');

const env = process.env;
// Parse Server writes ./logs wherever it is started unless told otherwise.
env.PARSE_SERVER_LOGS_FOLDER = env.PARSE_SERVER_LOGS_FOLDER || path.join(__dirname, 'logs');

const { ParseServer } = require('parse-server');
const { ScoreRecord } = require('./schema');

function required(name) {
  const v = env[name];
  if (!v) {
    console.error(`${name} is not set`);
    process.exit(2);
  }
  return v;
}

const port = Number(env.PORT || 1337);
const host = env.HOST || '127.0.0.1';
const mountPath = env.PARSE_MOUNT || '/parse';
const publicUrl = env.PARSE_PUBLIC_SERVER_URL || `http://${host.includes(':') ? `[${host}]` : host}:${port}${mountPath}`;

const options = {
  databaseURI: required('PARSE_SERVER_DATABASE_URI'),
  appId: required('PARSE_SERVER_APPLICATION_ID'),
  masterKey: required('PARSE_SERVER_MASTER_KEY'),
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
  sessionLength: Number(env.PARSE_SESSION_LENGTH || 31536000),
  cacheTTL: Number(env.PARSE_CACHE_TTL || 5000),
  maxLimit: 10000,
  logLevel: env.PARSE_LOG_LEVEL || 'warn',
  verifyServerUrl: false,
  schema: {
    definitions: [ScoreRecord],
    lockSchemas: true,
    strict: true,
    deleteExtraFields: false,
    recreateModifiedFields: false,
  },
};

ParseServer.startApp(options).then(
  () => console.log(`floorcraft server listening on ${host}:${port}${mountPath}`),
  e => {
    console.error('the server could not start:', e && e.message);
    process.exit(1);
  },
);

for (const signal of ['SIGINT', 'SIGTERM']) {
  process.on(signal, () => process.exit(0));
}
