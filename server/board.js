'use strict';

// The board page: a read-only page of the top 24 by best and by total, and, when the address
// names a player (/board?player=OBJECTID), that player's row and places. Plain HTML and CSS,
// no script; every name is escaped (names come from strangers).
const counts = require('./counts');

const TOP = 24;
/**
 * The pattern bounds what reaches the database: 1 to 32 ASCII letters or digits, so an empty id
 * fails too.
 */
const ID = /^[A-Za-z0-9]{1,32}$/;

/**
 * Each of the six characters becomes a decimal character reference, so "<" turns into "&#60;". The
 * replacement is a single pass, so the ampersand of a new reference is not escaped again. Quotes
 * are covered, so the result also fits inside a quoted attribute.
 */
function escape(text) {
  return String(text).replace(/[&<>"'`]/g, c => `&#${c.charCodeAt(0)};`);
}

/**
 * Rounds, then groups by thousands whatever the server's locale: 1234567.4 gives "1,234,567".
 * Numeric strings are accepted, and null shows as 0.
 */
const number = n => Math.round(Number(n)).toLocaleString('en-US');

/**
 * Rows must arrive in board order, because the place is only the index plus one; tied scores
 * therefore get different places, as in counts.placeOf. The field is the row's alias, "high" or
 * "total", not the column name. The title goes in unescaped, so callers pass fixed text.
 */
function table(title, rows, field, me) {
  const body = rows
    .map((r, i) => {
      // A player below the listed rows gets no highlight here, only the section that render
      // builds.
      const mine = me && r.id === me.id ? ' class="me"' : '';
      return `<tr${mine}><td class="place">${i + 1}</td><td class="name">${escape(r.name)}</td><td class="score">${number(r[field])}</td></tr>`;
    })
    .join('\n');
  const empty = rows.length === 0 ? '<tr><td colspan="3" class="empty">No records yet.</td></tr>' : '';
  return `<section>
<h2>${title}</h2>
<table>
<thead><tr><th class="place">#</th><th class="name">Name</th><th class="score">${field === 'high' ? 'Best' : 'Total'}</th></tr></thead>
<tbody>
${body}${empty}
</tbody>
</table>
</section>`;
}

const CSS = `
*{box-sizing:border-box}
body{margin:0;font:16px/1.4 system-ui,-apple-system,"Segoe UI",Roboto,"Noto Sans","Noto Sans CJK JP",sans-serif;background:#2b1637;color:#3a2140}
header{padding:20px 16px 8px;text-align:center;color:#f7e9d3}
h1{margin:0;font-size:1.7rem;letter-spacing:.04em}
header p{margin:4px 0 0;color:#e4c9a8}
main{max-width:980px;margin:0 auto;padding:8px 12px 32px;display:grid;grid-template-columns:1fr;gap:16px}
@media (min-width:760px){main{grid-template-columns:1fr 1fr}.you{grid-column:1 / -1}}
section{background:#f7e9d3;border-radius:14px;padding:12px 14px 14px;box-shadow:0 4px 14px rgba(0,0,0,.35);min-width:0}
h2{margin:2px 0 8px;font-size:1.15rem;color:#6b2d5c}
table{width:100%;border-collapse:collapse;table-layout:fixed}
th,td{padding:6px 6px;border-bottom:1px solid #e3cfb2;text-align:left}
th{font-size:.8rem;text-transform:uppercase;letter-spacing:.06em;color:#8a5a7c}
td.name{overflow:hidden;text-overflow:ellipsis;white-space:nowrap;unicode-bidi:isolate}
.place{width:3.6em;color:#8a5a7c;font-variant-numeric:tabular-nums}
.score{width:6.5em;text-align:right;font-variant-numeric:tabular-nums;font-weight:600}
tr.me td{background:#ffd98a}
.empty{color:#8a5a7c;text-align:center}
.you dl{display:grid;grid-template-columns:auto 1fr;gap:4px 14px;margin:0}
.you dt{color:#8a5a7c}.you dd{margin:0;font-weight:600;overflow-wrap:anywhere;unicode-bidi:isolate}
footer{text-align:center;color:#c9a88a;font-size:.8rem;padding-bottom:20px}
`;

/**
 * Without a player id the page holds just the two tables. A failed query rejects the whole render,
 * which boardRoute answers with a 503.
 */
async function render(playerId) {
  const [high, total] = await Promise.all([counts.top('highScore', TOP), counts.top('totalScore', TOP)]);
  let me = null;
  let you = '';
  if (playerId !== undefined) {
    // A malformed id skips the query and ends in the same "not found" section as an unknown one.
    me = ID.test(playerId) ? await counts.record(playerId) : null;
    if (me) {
      // Places are counted over all records, not the listed ones: 30 higher scores and 2 earlier
      // ties give place 33.
      const [pHigh, pTotal] = await Promise.all([counts.placeOf('highScore', me.id), counts.placeOf('totalScore', me.id)]);
      you = `<section class="you">
<h2>${escape(me.name)}</h2>
<dl>
<dt>Best</dt><dd>${number(me.high)} &middot; place ${number(pHigh)}</dd>
<dt>Total</dt><dd>${number(me.total)} &middot; place ${number(pTotal)}</dd>
</dl>
</section>`;
    } else {
      you = '<section class="you"><h2>Player not found</h2><p>No record has this id.</p></section>';
    }
  }
  return `<!doctype html>
<html lang="en">
<head>
<meta charset="utf-8">
<meta name="viewport" content="width=device-width, initial-scale=1">
<meta name="referrer" content="no-referrer">
<title>Floorcraft: the board</title>
<style>${CSS}</style>
</head>
<body>
<header><h1>Floorcraft</h1><p>The online board</p></header>
<main>
${you}
${table('Best score', high, 'high', me)}
${table('Total score', total, 'total', me)}
</main>
<footer>Ties go to who got there first.</footer>
</body>
</html>
`;
}

function boardRoute() {
  return async (req, res) => {
    // A repeated parameter arrives as an array and is treated as no player at all.
    const player = typeof req.query.player === 'string' ? req.query.player : undefined;
    // Set before the try, so the error page carries these headers too. The policy must allow
    // inline styles, or the page's own style element would be ignored.
    res.set({
      'Content-Type': 'text/html; charset=utf-8',
      'Cache-Control': 'no-store',
      'Content-Security-Policy': "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'",
      'X-Content-Type-Options': 'nosniff',
      'Referrer-Policy': 'no-referrer',
    });
    try {
      // The page is complete before anything is sent, so a failure can still change the status to
      // 503.
      res.status(200).send(await render(player));
    } catch {
      res.status(503).send('<!doctype html><meta charset="utf-8"><title>Floorcraft</title><p>The board cannot be read just now.</p>');
    }
  };
}

module.exports = { boardRoute, escape, render };
