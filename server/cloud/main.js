'use strict';

const { NAME_MAX, HIGH_MAX, TOTAL_MAX } = require('../schema');
const { cleanName, isBlank } = require('../names');
const counts = require('../counts');

const FIELDS = new Set(['name', 'highScore', 'totalScore']);

function refuse(message) {
  throw new Parse.Error(Parse.Error.VALIDATION_ERROR, message);
}

function checkScore(o, field, max) {
  const v = o.get(field);
  if (typeof v !== 'number' || !Number.isInteger(v) || v < 0 || v > max) {
    refuse(`${field} must be a whole number from 0 to ${max}`);
  }
}

function aclJson(acl) {
  return JSON.stringify(acl ? acl.toJSON() : null);
}

// Runs after the server has checked the class permissions and the record's ACL, on the values
// as they will be stored (an Increment is already applied), so the ranges hold however they
// were reached.
Parse.Cloud.beforeSave('ScoreRecord', async request => {
  const o = request.object;
  if (request.master) {
    return;
  }
  if (!request.user) {
    throw new Parse.Error(Parse.Error.OPERATION_FORBIDDEN, 'sign in first');
  }
  for (const key of o.dirtyKeys()) {
    if (!FIELDS.has(key) && key !== 'ACL') {
      refuse(`the field ${key} cannot be set`);
    }
  }
  if (!request.original) {
    // One record per player (the owner index in counts.js holds it under concurrent creates too).
    // The answer names the player's own record, so a game whose first create was answered too
    // late for it can find its record again.
    const owned = await counts.ownsRecord(request.user.id);
    if (owned) {
      throw new Parse.Error(Parse.Error.DUPLICATE_VALUE, `this player already has a record: ${owned}`);
    }
    // Whatever the client asked for: everyone reads, only the owner writes.
    const acl = new Parse.ACL(request.user);
    acl.setPublicReadAccess(true);
    acl.setPublicWriteAccess(false);
    o.setACL(acl);
  } else if (aclJson(o.getACL()) !== aclJson(request.original.getACL())) {
    throw new Parse.Error(Parse.Error.OPERATION_FORBIDDEN, 'the access list of a record cannot change');
  }
  let name = o.get('name');
  if (typeof name !== 'string') {
    refuse('name must be text');
  }
  if (o.dirty('name')) {
    // Controls, format characters and lone combining marks are removed (see names.js).
    const clean = cleanName(name);
    if (clean !== name) {
      o.set('name', clean);
      name = clean;
    }
  }
  if (isBlank(name)) {
    refuse('name must hold a visible character');
  }
  if ([...name].length > NAME_MAX) {
    refuse(`name must be text of at most ${NAME_MAX} characters`);
  }
  checkScore(o, 'highScore', HIGH_MAX);
  checkScore(o, 'totalScore', TOTAL_MAX);
});

Parse.Cloud.beforeDelete('ScoreRecord', request => {
  if (!request.master) {
    throw new Parse.Error(Parse.Error.OPERATION_FORBIDDEN, 'records are never deleted');
  }
});

// The players are anonymous users: no username, password or e-mail is set by a client, on
// sign-up or later (the class permissions keep updates master-only as well).
Parse.Cloud.beforeSave(Parse.User, request => {
  if (request.master) {
    return;
  }
  const u = request.object;
  for (const key of ['password', 'email', 'emailVerified']) {
    if (u.get(key) !== undefined) {
      throw new Parse.Error(Parse.Error.OPERATION_FORBIDDEN, 'players sign in anonymously: no password or e-mail');
    }
  }
  if (request.original || !u.get('authData') || !u.get('authData').anonymous) {
    throw new Parse.Error(Parse.Error.OPERATION_FORBIDDEN, 'players sign in anonymously');
  }
});
