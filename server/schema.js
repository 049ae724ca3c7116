'use strict';

// The longest display name the server keeps, in characters (code points).
const NAME_MAX = 64;
const HIGH_MAX = 9999;
const TOTAL_MAX = 999999;

// Reading is open to everyone; creating and changing need a signed-in user (the record's ACL
// then limits writing to its owner); nothing may delete a record or add a field.
const ScoreRecord = {
  className: 'ScoreRecord',
  fields: {
    name: { type: 'String', required: true },
    highScore: { type: 'Number', required: true },
    totalScore: { type: 'Number', required: true },
  },
  indexes: {
    highScore_order: { highScore: -1, createdAt: 1, objectId: 1 },
    totalScore_order: { totalScore: -1, createdAt: 1, objectId: 1 },
  },
  classLevelPermissions: {
    find: { '*': true },
    get: { '*': true },
    count: { '*': true },
    create: { requiresAuthentication: true },
    update: { requiresAuthentication: true },
    delete: {},
    addField: {},
    protectedFields: { '*': [] },
  },
};

module.exports = { ScoreRecord, NAME_MAX, HIGH_MAX, TOTAL_MAX };


// The system classes: nobody but the master key reads, writes or adds a field; the one thing
// a client may do is the anonymous sign-in (a create on _User; the guard and the cloud code
// refuse usernames, passwords and e-mail addresses). Sessions are made and checked by the
// server itself.
const closed = {
  find: {}, get: {}, count: {}, create: {}, update: {}, delete: {}, addField: {},
  protectedFields: { '*': [] },
};
const SystemClasses = [
  { className: '_User', classLevelPermissions: { ...closed, create: { '*': true }, protectedFields: { '*': ['email', 'authData'] } } },
  { className: '_Role', classLevelPermissions: closed },
  { className: '_Session', classLevelPermissions: closed },
  { className: '_Installation', classLevelPermissions: closed },
  { className: '_Product', classLevelPermissions: closed },
];

module.exports.SystemClasses = SystemClasses;
