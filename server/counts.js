'use strict';

// Places at any size. PostgreSQL keeps, as records change, the number of records at each score
// (table "fc_score_count": at most 10 000 rows of bests and 1 000 000 of totals, whatever the
// number of records) and per block of scores ("fc_score_block": blocks of 100 bests and of 1000
// totals, so at most 100 and 1000 rows). The records above a score are then at most 1099 small
// rows summed, and the ties ordered before a record one indexed range count. The counts are
// kept by statement triggers on "ScoreRecord" (inserts, updates, deletes and TRUNCATE), so
// records written straight into the database are counted too.
//
// Also here: the one-record-per-player index and this server's own small pool of connections
// (for the counts and the board page), with the same statement time-out as Parse Server's.
const { Pool } = require('pg');

const BOARDS = { highScore: 0, totalScore: 1 };
const BLOCK = { highScore: 100, totalScore: 1000 };

let pool = null;

function open(databaseURI, statementTimeoutMs) {
  pool = new Pool({ connectionString: databaseURI, max: 4, statement_timeout: statementTimeoutMs, idleTimeoutMillis: 30000 });
  pool.on('error', () => {});
  return pool;
}

function db() {
  if (!pool) {
    throw new Error('the database pool is not open');
  }
  return pool;
}

const blockOf = (b, col) => `CASE ${b} WHEN 0 THEN floor(${col} / 100) ELSE floor(${col} / 1000) END`;

// One statement per event: the deltas of the changed rows, grouped, applied in key order (the
// same order in every transaction, so concurrent writers wait for each other but never deadlock).
function applySql(rows) {
  return `
    WITH d AS (
      SELECT b, s::int AS s, sum(n)::bigint AS n FROM (${rows}) AS r WHERE s IS NOT NULL GROUP BY b, s HAVING sum(n) <> 0
    ), c AS (
      INSERT INTO fc_score_count AS t (board, score, n)
      SELECT b, s, n FROM d ORDER BY b, s
      ON CONFLICT (board, score) DO UPDATE SET n = t.n + EXCLUDED.n
      RETURNING 1
    )
    INSERT INTO fc_score_block AS t (board, block, n)
    SELECT b, k, sum(n) FROM (SELECT b, (${blockOf('b', 's')})::int AS k, n FROM d) AS x
    GROUP BY b, k HAVING sum(n) <> 0 ORDER BY b, k
    ON CONFLICT (board, block) DO UPDATE SET n = t.n + EXCLUDED.n;`;
}

const plus = t => `SELECT 0 AS b, "highScore" AS s, 1 AS n FROM ${t} UNION ALL SELECT 1, "totalScore", 1 FROM ${t}`;
const minus = t => `SELECT 0 AS b, "highScore" AS s, -1 AS n FROM ${t} UNION ALL SELECT 1, "totalScore", -1 FROM ${t}`;

const SETUP = `
CREATE TABLE IF NOT EXISTS fc_score_count (board smallint NOT NULL, score int NOT NULL, n bigint NOT NULL, PRIMARY KEY (board, score));
CREATE TABLE IF NOT EXISTS fc_score_block (board smallint NOT NULL, block int NOT NULL, n bigint NOT NULL, PRIMARY KEY (board, block));

CREATE OR REPLACE FUNCTION fc_counts_insert() RETURNS trigger LANGUAGE plpgsql AS $f$
BEGIN ${applySql(plus('new_rows'))} RETURN NULL; END $f$;
CREATE OR REPLACE FUNCTION fc_counts_update() RETURNS trigger LANGUAGE plpgsql AS $f$
BEGIN ${applySql(`${plus('new_rows')} UNION ALL ${minus('old_rows')}`)} RETURN NULL; END $f$;
CREATE OR REPLACE FUNCTION fc_counts_delete() RETURNS trigger LANGUAGE plpgsql AS $f$
BEGIN ${applySql(minus('old_rows'))} RETURN NULL; END $f$;
CREATE OR REPLACE FUNCTION fc_counts_truncate() RETURNS trigger LANGUAGE plpgsql AS $f$
BEGIN DELETE FROM fc_score_count; DELETE FROM fc_score_block; RETURN NULL; END $f$;

DROP TRIGGER IF EXISTS fc_counts_insert ON "ScoreRecord";
DROP TRIGGER IF EXISTS fc_counts_update ON "ScoreRecord";
DROP TRIGGER IF EXISTS fc_counts_delete ON "ScoreRecord";
DROP TRIGGER IF EXISTS fc_counts_truncate ON "ScoreRecord";
CREATE TRIGGER fc_counts_insert AFTER INSERT ON "ScoreRecord" REFERENCING NEW TABLE AS new_rows FOR EACH STATEMENT EXECUTE FUNCTION fc_counts_insert();
CREATE TRIGGER fc_counts_update AFTER UPDATE ON "ScoreRecord" REFERENCING NEW TABLE AS new_rows OLD TABLE AS old_rows FOR EACH STATEMENT EXECUTE FUNCTION fc_counts_update();
CREATE TRIGGER fc_counts_delete AFTER DELETE ON "ScoreRecord" REFERENCING OLD TABLE AS old_rows FOR EACH STATEMENT EXECUTE FUNCTION fc_counts_delete();
CREATE TRIGGER fc_counts_truncate AFTER TRUNCATE ON "ScoreRecord" FOR EACH STATEMENT EXECUTE FUNCTION fc_counts_truncate();

-- Counted afresh while no record can change, so the counts start exact.
DELETE FROM fc_score_count;
DELETE FROM fc_score_block;
${applySql(plus('"ScoreRecord"'))}

-- One record per player: a record's write list is exactly its owner (the cloud code forces it).
CREATE UNIQUE INDEX IF NOT EXISTS "ScoreRecord_one_per_owner" ON "ScoreRecord" (("_wperm"[1])) WHERE cardinality("_wperm") = 1;
`;

// Sets the counts, their triggers and the owner index up; safe when several servers start at once.
async function setup() {
  const c = await db().connect();
  try {
    await c.query('SET statement_timeout = 0');
    await c.query('BEGIN');
    await c.query('SELECT pg_advisory_xact_lock(727101)');
    await c.query('LOCK TABLE "ScoreRecord" IN SHARE ROW EXCLUSIVE MODE');
    await c.query(SETUP);
    await c.query('COMMIT');
  } catch (e) {
    await c.query('ROLLBACK').catch(() => {});
    throw e;
  } finally {
    await c.query('RESET statement_timeout').catch(() => {});
    c.release();
  }
}

// The records ordered strictly above a score on a board.
async function above(field, score) {
  const b = BOARDS[field];
  const width = BLOCK[field];
  const block = Math.floor(score / width);
  const r = await db().query(
    `SELECT (SELECT coalesce(sum(n), 0) FROM fc_score_block WHERE board = $1 AND block > $2)
          + (SELECT coalesce(sum(n), 0) FROM fc_score_count WHERE board = $1 AND score > $3 AND score < $4) AS n`,
    [b, block, score, (block + 1) * width],
  );
  return Number(r.rows[0].n);
}

// The records ordered before a record with this score, made at createdAt with this id: those
// above the score plus the ties before it, in one statement.
async function before(field, score, createdAt, objectId) {
  const b = BOARDS[field];
  const width = BLOCK[field];
  const block = Math.floor(score / width);
  const col = field === 'highScore' ? '"highScore"' : '"totalScore"';
  const r = await db().query(
    `SELECT (SELECT coalesce(sum(n), 0) FROM fc_score_block WHERE board = $1 AND block > $2)
          + (SELECT coalesce(sum(n), 0) FROM fc_score_count WHERE board = $1 AND score > $3 AND score < $4)
          + (SELECT count(*) FROM "ScoreRecord" WHERE ${col} = $3 AND ("createdAt", "objectId") < ($5::timestamptz, $6::text)) AS n`,
    [b, block, score, (block + 1) * width, createdAt, objectId],
  );
  return Number(r.rows[0].n);
}

// A record as Parse Server answers a find by id (the same fields, in the same order, the ACL
// made from the read and write lists as Parse Server makes it); null when there is none, and
// undefined when it is not public (then Parse Server answers).
async function findById(objectId) {
  const r = await db().query('SELECT "objectId", "createdAt", "updatedAt", "_rperm", "_wperm", name, "highScore", "totalScore" FROM "ScoreRecord" WHERE "objectId" = $1', [objectId]);
  if (r.rows.length === 0) {
    return null;
  }
  const row = r.rows[0];
  if (!Array.isArray(row._rperm) || !row._rperm.includes('*')) {
    return undefined;
  }
  const acl = {};
  for (const e of row._rperm) {
    acl[e] = acl[e] ? { ...acl[e], read: true } : { read: true };
  }
  for (const e of row._wperm || []) {
    if (acl[e]) {
      acl[e].write = true;
    } else {
      acl[e] = { write: true };
    }
  }
  const o = { objectId: row.objectId, createdAt: row.createdAt.toISOString(), updatedAt: row.updatedAt.toISOString() };
  for (const k of ['name', 'highScore', 'totalScore']) {
    if (row[k] !== null && row[k] !== undefined) {
      o[k] = row[k];
    }
  }
  o.ACL = acl;
  return o;
}

async function total() {
  const r = await db().query('SELECT coalesce(sum(n), 0) AS n FROM fc_score_block WHERE board = 0');
  return Number(r.rows[0].n);
}

// The records with this score ordered before (createdAt, objectId): made earlier, or in the
// same instant with a lower id; one range of the board's order index.
async function tiesBefore(field, score, createdAt, objectId) {
  const col = field === 'highScore' ? '"highScore"' : '"totalScore"';
  const r = await db().query(
    `SELECT count(*) AS n FROM "ScoreRecord" WHERE ${col} = $1 AND ("createdAt", "objectId") < ($2::timestamptz, $3::text)`,
    [score, createdAt, objectId],
  );
  return Number(r.rows[0].n);
}

// A record's place (1 = first); null when there is no such record.
async function placeOf(field, objectId) {
  const col = field === 'highScore' ? '"highScore"' : '"totalScore"';
  const r = await db().query(`SELECT ${col} AS s, "createdAt" AS c FROM "ScoreRecord" WHERE "objectId" = $1`, [objectId]);
  if (r.rows.length === 0) {
    return null;
  }
  const { s, c } = r.rows[0];
  return (await above(field, s)) + (await tiesBefore(field, s, c, objectId)) + 1;
}

async function top(field, limit) {
  const col = field === 'highScore' ? '"highScore"' : '"totalScore"';
  const r = await db().query(
    `SELECT "objectId" AS id, name, "highScore" AS high, "totalScore" AS total FROM "ScoreRecord"
     ORDER BY ${col} DESC, "createdAt", "objectId" LIMIT $1`,
    [limit],
  );
  return r.rows;
}

async function record(objectId) {
  const r = await db().query('SELECT "objectId" AS id, name, "highScore" AS high, "totalScore" AS total FROM "ScoreRecord" WHERE "objectId" = $1', [objectId]);
  return r.rows[0] || null;
}

// The id of the record this user owns, or null.
async function ownsRecord(userId) {
  const r = await db().query('SELECT "objectId" FROM "ScoreRecord" WHERE cardinality("_wperm") = 1 AND "_wperm"[1] = $1 LIMIT 1', [userId]);
  return r.rows.length > 0 ? r.rows[0].objectId : null;
}

module.exports = { open, setup, above, before, findById, total, tiesBefore, placeOf, top, record, ownsRecord };
