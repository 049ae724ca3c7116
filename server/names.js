'use strict';

// The board's names come from strangers. Every name is cleaned where it is stored, with the
// same rules as the game's name field (src/Floorcraft/services/NameText.cs):
// - removed: C0 and C1 controls, line and paragraph separators, and every other format
//   character (bidirectional marks, embeddings, overrides and isolates, zero-width spaces,
//   the word joiner, the byte-order mark, soft hyphens...);
// - a zero-width joiner or non-joiner is kept only alone between two visible characters
//   (emoji sequences, Persian and Indic spellings), and removed anywhere else;
// - a combining mark is kept only after a letter, number, symbol or another mark, and at most
//   MARKS_MAX in a row; a lone one (at the start, after a space, after a removed character)
//   and the ones past the limit are removed.
// A name that is empty or only spaces once cleaned is refused.
const MARKS_MAX = 4;

const ZWNJ = 0x200c;
const ZWJ = 0x200d;
const removed = /[\p{Cc}\p{Zl}\p{Zp}]/u;
const format = /\p{Cf}/u;
const mark = /\p{M}/u;
const space = /\p{Zs}/u;

function cleanName(text) {
  const out = [];
  let marks = 0; // marks kept in a row after the last base
  let base = false; // whether a mark may follow what was kept last
  for (const ch of text) {
    const cp = ch.codePointAt(0);
    if (cp === ZWJ || cp === ZWNJ) {
      // Kept for now only right after a visible character; dropped below if nothing visible follows.
      if (base && out.length > 0 && !isJoiner(out[out.length - 1])) {
        out.push(ch);
      }
      base = false;
      marks = 0;
      continue;
    }
    if (removed.test(ch) || format.test(ch) || (cp >= 0xd800 && cp <= 0xdfff)) {
      base = false;
      continue;
    }
    if (mark.test(ch)) {
      if (base && marks < MARKS_MAX) {
        out.push(ch);
        marks++;
      }
      continue;
    }
    if (out.length > 0 && isJoiner(out[out.length - 1]) && space.test(ch)) {
      out.pop();
    }
    out.push(ch);
    base = !space.test(ch);
    marks = 0;
  }
  while (out.length > 0 && isJoiner(out[out.length - 1])) {
    out.pop();
  }
  return out.join('');
}

function isJoiner(ch) {
  const cp = ch.codePointAt(0);
  return cp === ZWJ || cp === ZWNJ;
}

function isBlank(text) {
  return !/[^\p{Zs}]/u.test(text);
}

module.exports = { cleanName, isBlank, MARKS_MAX };
