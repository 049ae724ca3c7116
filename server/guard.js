'use strict';

// What a stranger may send. Runs in front of Parse Server, on the raw request: only the routes
// and the shapes the game and the board page use get through, every body is small and shallow,
// and whatever else is refused at once with a 4xx and a short message (never a stack trace).
// The master key (from loopback only; Parse Server checks the address) passes unchecked.
const crypto = require('crypto');
const express = require('express');
const counts = require('./counts');

const SCORE_FIELDS = new Set(['name', 'highScore', 'totalScore']);
const KEYS_FIELDS = new Set(['objectId', 'name', 'highScore', 'totalScore', 'createdAt', 'updatedAt']);
/**
 * The whole string is the key, so the same columns in another sequence, or with a space added,
 * find nothing and are refused by checkScoreQuery.
 */
const ORDERS = new Map([
  ['-highScore,createdAt,objectId', 'highScore'],
  ['-totalScore,createdAt,objectId', 'totalScore'],
]);
const QUERY_PARAMS = new Set(['where', 'order', 'limit', 'skip', 'count', 'keys']);
// What the JavaScript and REST clients may put in a body besides the data.
const META = new Set(['_ApplicationId', '_ClientKey', '_JavaScriptKey', '_SessionToken', '_InstallationId', '_ClientVersion', '_RevocableSession', '_ContentType', '_context']);
/**
 * Neither pattern has the g flag, so test() keeps no position between calls and one shared object
 * serves all requests.
 */
const ID = /^[A-Za-z0-9]{1,32}$/;
const ANON_ID = /^[A-Za-z0-9-]{1,64}$/;

// Parse's error codes, so a client that matches codes keeps working.
const Code = { INVALID_QUERY: 102, INVALID_JSON: 107, INCORRECT_TYPE: 111, OBJECT_TOO_LARGE: 116, OPERATION_FORBIDDEN: 119, VALIDATION_ERROR: 142 };

/**
 * Thrown by the checks and caught in guard, which sends its status, code and message as they
 * stand. Any other error caught there gets a fixed text instead, so a message put in a Refusal
 * must be fit for a client to read.
 */
class Refusal extends Error {
  constructor(status, code, message) {
    super(message);
    this.status = status;
    this.code = code;
  }
}
const bad = (message, code = Code.INVALID_QUERY) => new Refusal(400, code, message);
const forbidden = message => new Refusal(403, Code.OPERATION_FORBIDDEN, message);

/**
 * Does nothing once the headers are out, since a second answer on the same response would throw.
 */
function send(res, status, code, message) {
  if (res.headersSent) {
    return;
  }
  res.status(status).set('Cache-Control', 'no-store').json({ code, error: message });
}

/**
 * Both sides are hashed first because timingSafeEqual throws on buffers of different lengths, and
 * SHA-256 digests are 32 bytes whatever the input. A missing header arrives as undefined and
 * simply does not match.
 */
function sameSecret(a, b) {
  if (typeof a !== 'string' || typeof b !== 'string') {
    return false;
  }
  const x = crypto.createHash('sha256').update(a).digest();
  const y = crypto.createHash('sha256').update(b).digest();
  return crypto.timingSafeEqual(x, y);
}

// Depth, size and text checks for any JSON value a client sends.
function checkValue(value, limits, depth = 0, state = { nodes: 0 }) {
  // The state object is passed down the whole recursion, so the count covers the full tree,
  // containers included: {"a":[1,2]} counts 4 (the object, the array and two numbers).
  if (++state.nodes > limits.nodes) {
    throw bad(`the request holds more than ${limits.nodes} values`, Code.INVALID_JSON);
  }
  // The outermost value is at depth 0, so a limit of 6 allows six levels inside it. The test comes
  // before the loops below, which stops the recursion one level past the limit.
  if (depth > limits.depth) {
    throw bad(`the request is nested deeper than ${limits.depth} levels`, Code.INVALID_JSON);
  }
  if (typeof value === 'string') {
    // PostgreSQL text cannot store this character, so it is refused here rather than by the
    // database.
    if (value.includes('\u0000')) {
      throw bad('text may not hold a NUL character', Code.INVALID_JSON);
    }
  } else if (Array.isArray(value)) {
    for (const v of value) {
      checkValue(v, limits, depth + 1, state);
    }
  } else if (value !== null && typeof value === 'object') {
    for (const [k, v] of Object.entries(value)) {
      if (k.includes('\u0000') || k === '__proto__' || k === 'constructor' || k === 'prototype') {
        throw bad('the request holds a key that is not accepted', Code.INVALID_JSON);
      }
      checkValue(v, limits, depth + 1, state);
    }
  }
}

const isObject = v => v !== null && typeof v === 'object' && !Array.isArray(v);
/**
 * With __type and iso both known to be present, a length of 2 means there is no other key.
 */
const isDate = v => isObject(v) && v.__type === 'Date' && typeof v.iso === 'string' && Object.keys(v).length === 2 && !Number.isNaN(Date.parse(v.iso));
/**
 * JSON.parse turns a number such as 1e999 into Infinity, which isFinite refuses.
 */
const isScore = v => typeof v === 'number' && Number.isFinite(v);

// The place's count: {$or: [{F: {$gt: s}}, {F: s, createdAt: {$lt: D}}, {F: s, createdAt: D, objectId: {$lt: id}}]}.
function placeShape(where) {
  // Any mismatch returns null and nothing is thrown for it; checkScoreQuery turns the null into a
  // refusal. The three branches must come in the fixed sequence: higher score, same score but
  // earlier, same score and time but lower id.
  if (!isObject(where) || Object.keys(where).length !== 1 || !Array.isArray(where.$or) || where.$or.length !== 3) {
    return null;
  }
  const [a, b, c] = where.$or;
  if (!isObject(a) || !isObject(b) || !isObject(c) || Object.keys(a).length !== 1) {
    return null;
  }
  const field = Object.keys(a)[0];
  if (field !== 'highScore' && field !== 'totalScore') {
    return null;
  }
  const gt = a[field];
  if (!isObject(gt) || Object.keys(gt).length !== 1 || !isScore(gt.$gt)) {
    return null;
  }
  const s = gt.$gt;
  // Sorted and joined, the keys compare as one string whatever sequence the client wrote them in:
  // for highScore, b must give "createdAt,highScore".
  const keysB = Object.keys(b).sort().join();
  const keysC = Object.keys(c).sort().join();
  if (keysB !== ['createdAt', field].sort().join() || keysC !== ['createdAt', field, 'objectId'].sort().join()) {
    return null;
  }
  // All three branches must speak of the same record. If the first asks for more than 50, the
  // other two must hold exactly 50, or the sum would not be the number of records ahead of one
  // record.
  if (b[field] !== s || c[field] !== s) {
    return null;
  }
  const lt = b.createdAt;
  // The two times are compared as text, so the same instant written once with ".000Z" and once
  // with "Z" does not match.
  if (!isObject(lt) || Object.keys(lt).length !== 1 || !isDate(lt.$lt) || !isDate(c.createdAt) || lt.$lt.iso !== c.createdAt.iso) {
    return null;
  }
  const idLt = c.objectId;
  if (!isObject(idLt) || Object.keys(idLt).length !== 1 || typeof idLt.$lt !== 'string' || !ID.test(idLt.$lt)) {
    return null;
  }
  return { field, score: s, createdAt: new Date(lt.$lt.iso).toISOString(), objectId: idLt.$lt };
}

/**
 * Takes a number from a JSON body or digits from the address. "25" gives 25, while "-1", "1e3", an
 * empty string and 2.5 are refused; an eight-digit text fails the pattern before its size is
 * looked at.
 */
function intParam(value, name, max) {
  const n = typeof value === 'number' ? value : /^\d{1,7}$/.test(String(value)) ? Number(value) : NaN;
  if (!Number.isInteger(n) || n < 0 || n > max) {
    throw bad(`${name} must be a whole number from 0 to ${max}`);
  }
  return n;
}

// A find or count on "ScoreRecord": equality on the id, the two orders, the place's counts.
function checkScoreQuery(params, limits) {
  for (const k of Object.keys(params)) {
    if (!QUERY_PARAMS.has(k)) {
      throw bad(`the query parameter ${k.slice(0, 40)} is not accepted`);
    }
  }
  // In a body, where is already an object that check() has measured. In the address it is a
  // string, which counted as a single value at most, so it is measured again once parsed, with a
  // fresh count.
  let where = params.where;
  if (typeof where === 'string') {
    if (where.length > limits.url) {
      throw bad('where is too long', Code.INVALID_JSON);
    }
    try {
      where = JSON.parse(where);
    } catch {
      throw bad('where is not valid JSON', Code.INVALID_JSON);
    }
    checkValue(where, limits);
  }
  // The text "null" parses to null and is refused here, as an array is; only an absent where means
  // no filter.
  if (where !== undefined && !isObject(where)) {
    throw bad('where must be a JSON object');
  }
  // An empty filter is treated as absent, so a count with where={} becomes a count of all records.
  if (where && Object.keys(where).length === 0) {
    where = undefined;
  }
  // Only an absent count, 0 and false, as values or as text, mean no count. Anything else, an
  // empty string included, asks for one.
  const count = params.count !== undefined && params.count !== '0' && params.count !== 0 && params.count !== false && params.count !== 'false';
  const limit = params.limit === undefined ? undefined : intParam(params.limit, 'limit', 10000);
  // Only the range is checked: the number is not kept in the result.
  if (params.skip !== undefined) {
    intParam(params.skip, 'skip', 10000);
  }
  let order;
  if (params.order !== undefined) {
    order = ORDERS.get(String(params.order));
    if (!order) {
      throw bad('the order must be -highScore,createdAt,objectId or -totalScore,createdAt,objectId');
    }
  }
  if (params.keys !== undefined) {
    const keys = String(params.keys).split(',');
    if (keys.length > KEYS_FIELDS.size || keys.some(k => !KEYS_FIELDS.has(k))) {
      throw bad('keys may only name the record\'s fields');
    }
  }
  if (count) {
    // A count answered by the guard carries an empty results list, so a request that leaves limit
    // out or asks for rows is refused.
    if (limit !== 0) {
      throw bad('a count is asked with limit=0');
    }
    if (where === undefined) {
      return { count: 'all' };
    }
    const place = placeShape(where);
    if (!place) {
      throw bad('a count is only accepted for a place (the records ordered before one record)');
    }
    return { count: 'place', place };
  }
  if (where !== undefined) {
    const keys = Object.keys(where);
    if (keys.length !== 1 || keys[0] !== 'objectId' || typeof where.objectId !== 'string' || !ID.test(where.objectId)) {
      // Finds the first operator just to name it in the message: {"highScore":{"$gt":5}} yields
      // "$gt" in quotes, and slice takes the quotes off. The request is refused whether or not one
      // is found.
      const ops = JSON.stringify(where).match(/"\$[a-zA-Z]+"/g);
      const op = ops ? ops[0].slice(1, -1) : null;
      throw bad(op ? `the query operator ${op} is not accepted` : 'a query may only name a record by its id (where={"objectId":"..."})');
    }
    // Any further parameter, such as keys or limit, would change the answer, so those finds get no
    // byId and go on to Parse Server.
    if (Object.keys(params).length === 1) {
      // The plain find by id the game sends: answered from the database once Parse has checked the request.
      return { find: true, byId: where.objectId };
    }
  }
  return { find: true, order };
}

// The fields of a create or an update of a record: plain values, or an Increment of a score.
function checkScoreWrite(body, creating) {
  for (const [k, v] of Object.entries(body)) {
    if (k === 'ACL') {
      // Up to four entries, each holding nothing but read and write booleans: {"*":{"read":true}}
      // passes, {"*":{"read":1}} does not.
      if (!isObject(v) || Object.keys(v).length > 4 || Object.values(v).some(p => !isObject(p) || Object.entries(p).some(([x, y]) => (x !== 'read' && x !== 'write') || typeof y !== 'boolean'))) {
        throw bad('ACL must be an access list of read and write flags', Code.INVALID_JSON);
      }
    } else if (k === 'name') {
      if (typeof v !== 'string') {
        throw bad('name must be text', Code.INCORRECT_TYPE);
      }
    } else if (k === 'highScore' || k === 'totalScore') {
      // An Increment has exactly __op and a finite amount, which may be negative. It passes for an
      // update only; a create needs a plain number.
      const inc = isObject(v) && v.__op === 'Increment' && Object.keys(v).length === 2 && isScore(v.amount);
      if (!isScore(v) && !(inc && !creating)) {
        throw bad(`${k} must be a number${creating ? '' : ' or an Increment by a number'}`, Code.INCORRECT_TYPE);
      }
    } else if (!SCORE_FIELDS.has(k)) {
      throw bad(`the field ${k.slice(0, 40)} cannot be set`, Code.INCORRECT_TYPE);
    }
  }
}

function checkSignIn(body) {
  const keys = Object.keys(body);
  // anon may end up false or undefined here; the isObject test below refuses both. The caller has
  // already taken out the client's own fields, such as _ApplicationId, so authData must be the
  // only key left.
  const anon = isObject(body.authData) && Object.keys(body.authData).length === 1 && body.authData.anonymous;
  if (keys.length !== 1 || keys[0] !== 'authData' || !isObject(anon) || Object.keys(anon).length !== 1 || typeof anon.id !== 'string' || !ANON_ID.test(anon.id)) {
    throw forbidden('only the anonymous sign-in is accepted (authData.anonymous.id): no usernames, passwords or e-mail addresses');
  }
}

// Keeps the Access-Control-* headers off every answer unless the request's origin is allowed.
function cors(allowed) {
  return (req, res, next) => {
    const origin = req.headers.origin;
    if (origin && allowed.includes(origin)) {
      return next();
    }
    // The response's own setHeader is replaced before later handlers run, so headers they set
    // through it, Parse Server's included, pass this filter. A request without an Origin header is
    // filtered too.
    const setHeader = res.setHeader;
    res.setHeader = function (name, value) {
      if (typeof name === 'string' && name.toLowerCase().startsWith('access-control-')) {
        return this;
      }
      return setHeader.call(this, name, value);
    };
    next();
  };
}

// A fixed-window count of requests per client address (the reads: the guard answers some itself).
function windowCounter(rule) {
  // One window serves all addresses: when it ends the whole map is dropped, so it never holds more
  // than the addresses of one window.
  let start = Date.now();
  let seen = new Map();
  return address => {
    // A null rule, which "off" gives in index.js, means no limit.
    if (!rule) {
      return true;
    }
    const now = Date.now();
    if (now - start >= rule.requestTimeWindow) {
      start = now;
      seen = new Map();
    }
    // Refused requests are counted as well. With 600 per window, the 600th call returns true and
    // the 601st false.
    const n = (seen.get(address) || 0) + 1;
    seen.set(address, n);
    return n <= rule.requestCount;
  };
}

function guard(cfg) {
  const reads = windowCounter(cfg.reads);
  const limits = { body: cfg.bodyLimit, url: cfg.urlLimit, depth: cfg.depthLimit, nodes: cfg.valuesLimit };
  const router = express.Router();
  router.use(cors(cfg.allowedOrigins));

  // Every body is parsed as JSON whatever its Content-Type. With strict off, a bare number or
  // string also parses, and check() then refuses it with its own message.
  const json = express.json({ type: () => true, limit: limits.body, strict: false });

  router.use(cfg.mountPath, (req, res, next) => {
    if (req.path === '/health') {
      return next();
    }
    if (sameSecret(req.get('x-parse-master-key'), cfg.masterKey)) {
      req.floorcraftMaster = true;
      return next();
    }
    if (req.originalUrl.length > limits.url) {
      // A body may still be waiting unread, so the connection is not kept for another request.
      res.set('Connection', 'close');
      return send(res, 414, Code.INVALID_QUERY, `the address is longer than ${limits.url} bytes`);
    }
    // Only these routes are open; anything else is refused before its body is read.
    const route = req.path.replace(/\/+$/, '');
    // Only the path is tested here; check() decides on the method. batch is let through so that
    // check() can answer it with a message that says what to do instead.
    if (!/^\/(classes\/ScoreRecord(\/[A-Za-z0-9]{1,32})?|users|batch)$/.test(route)) {
      res.set('Connection', 'close');
      return send(res, 403, Code.OPERATION_FORBIDDEN, `${req.method} ${route.slice(0, 60)} is not open to clients`);
    }
    // A chunked request has no Content-Length and counts as 0 here. Its size is caught while the
    // parser reads it, which ends in the 413 below.
    const length = Number(req.get('content-length') || 0);
    if (length > limits.body) {
      // Answered before a byte of the body is read; the connection is closed after it.
      res.set('Connection', 'close');
      return send(res, 413, Code.OBJECT_TOO_LARGE, `the request body is larger than ${limits.body} bytes`);
    }
    json(req, res, err => {
      if (err) {
        res.set('Connection', 'close');
        return err.status === 413
          ? send(res, 413, Code.OBJECT_TOO_LARGE, `the request body is larger than ${limits.body} bytes`)
          : send(res, 400, Code.INVALID_JSON, 'the request body is not valid JSON');
      }
      try {
        check(req);
        // check() sets this for finds, counts and gets only, so writes do not use up the reads. A
        // query it refuses has thrown by now and is not counted either.
        const q = req.floorcraftQuery;
        if (q && !reads(req.ip)) {
          return send(res, 429, 100, 'too many board reads from this address: try again later');
        }
        // A get of one record has neither byId nor count, so it always goes on to Parse Server.
        if (q && (q.byId || q.count) && fastOk(req)) {
          return answer(req, res, next, q);
        }
        next();
      } catch (e) {
        if (e instanceof Refusal) {
          return send(res, e.status, e.code, e.message);
        }
        return send(res, 400, Code.INVALID_JSON, 'the request could not be read');
      }
    });
  });

  // Passes a request by returning and refuses it by throwing. The body itself is left as it came;
  // for reads the outcome is put on req.floorcraftQuery.
  function check(req) {
    const body = req.body === undefined ? {} : req.body;
    if (!isObject(body)) {
      throw bad('the request body must be a JSON object', Code.INVALID_JSON);
    }
    checkValue(body, limits);
    let method = req.method;
    // The Parse JavaScript client sends its reads as POST with _method=GET in the body, so from
    // here on such a request is judged as a GET.
    if (method === 'POST' && body._method !== undefined) {
      if (body._method !== 'GET') {
        throw forbidden('only _method=GET is accepted');
      }
      method = 'GET';
    }
    // Keeps the client's own fields out of the checks below, which refuse names they do not know.
    // checkValue has already refused __proto__, so these assignments only make plain keys.
    const data = {};
    for (const [k, v] of Object.entries(body)) {
      if (!META.has(k) && k !== '_method') {
        data[k] = v;
      }
    }
    const query = new URLSearchParams(req.url.includes('?') ? req.url.slice(req.url.indexOf('?') + 1) : '');
    const path = req.path.replace(/\/+$/, '') || '/';

    if (path === '/batch') {
      throw new Refusal(400, Code.OPERATION_FORBIDDEN, 'batch requests are not accepted: send each request on its own');
    }
    if (path === '/classes/ScoreRecord' && method === 'GET') {
      const params = { ...data };
      for (const [k, v] of query) {
        // A parameter repeated in the address, or given both there and in the body, is refused, so
        // there is never a second value that went unchecked.
        if (k in params) {
          throw bad(`the query parameter ${k.slice(0, 40)} is given twice`);
        }
        params[k] = v;
      }
      req.floorcraftQuery = checkScoreQuery(params, limits);
      return;
    }
    const one = /^\/classes\/ScoreRecord\/([^/]+)$/.exec(path);
    if (one && ID.test(one[1]) && (method === 'GET' || method === 'PUT')) {
      if (method === 'GET') {
        for (const [k, v] of query) {
          if (k !== 'keys') {
            throw bad(`the query parameter ${k.slice(0, 40)} is not accepted`);
          }
          // Wrapped as a query with keys alone, so the field list is checked by the same rule as
          // for a find.
          checkScoreQuery({ keys: v }, limits);
        }
        if (Object.keys(data).length > 0) {
          throw bad('a get carries no body');
        }
        req.floorcraftQuery = { get: true };
      } else {
        rejectQuery(query);
        checkScoreWrite(data, false);
      }
      return;
    }
    if (path === '/classes/ScoreRecord' && method === 'POST') {
      rejectQuery(query);
      checkScoreWrite(data, true);
      return;
    }
    if (path === '/users' && method === 'POST') {
      rejectQuery(query);
      checkSignIn(data);
      return;
    }
    throw forbidden(`${method} ${path.slice(0, 60)} is not open to clients`);
  }

  // The keys as Parse Server checks them, for the answers the guard gives itself; anything
  // else (a session token, keys in the body) goes on to Parse Server.
  function fastOk(req) {
    // This is the real method: a read sent as POST with _method=GET fails here and is left to
    // Parse Server.
    return req.method === 'GET' && req.body === undefined && !req.get('x-parse-session-token')
      && sameSecret(req.get('x-parse-application-id'), cfg.appId)
      && (cfg.clientKey === undefined || sameSecret(req.get('x-parse-client-key'), cfg.clientKey));
  }

  // The plain find by id (the same answer Parse Server gives for a public record) and the
  // place's counts (from the count tables), each one indexed read.
  function answer(req, res, next, q) {
    res.set('Cache-Control', 'no-store');
    // findById has three outcomes: undefined passes the request on to Parse Server, a record is
    // sent as a list of one, and any other empty value as an empty list. A failed read gives a 503
    // without the database's message.
    if (q.byId) {
      counts.findById(q.byId).then(
        o => (o === undefined ? next() : res.status(200).json({ results: o ? [o] : [] })),
        () => send(res, 503, 1, 'the board cannot be read just now'),
      );
      return;
    }
    const work = q.count === 'all' ? counts.total() : counts.before(q.place.field, q.place.score, q.place.createdAt, q.place.objectId);
    work.then(
      n => res.status(200).json({ results: [], count: n }),
      () => send(res, 503, 1, 'the board cannot be counted just now'),
    );
  }

  // The loop throws on its first turn, so it names the first parameter and returns quietly when
  // there is none.
  function rejectQuery(query) {
    for (const k of query.keys()) {
      throw bad(`the query parameter ${k.slice(0, 40)} is not accepted here`);
    }
  }

  return router;
}

// index.js makes a separate windowCounter for the board page, so page views and reads do not share
// a count.
module.exports = { guard, windowCounter, Code, send };
