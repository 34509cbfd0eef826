// Event names, constants and argument checks of the match protocol. Every argument a client
// sends is untrusted: the readers below either return a checked value or throw ProtocolDrop,
// which the caller logs and otherwise ignores.

export const Events = Object.freeze({
  RequestReversiAddNewPlayer: 'RequestReversiAddNewPlayer',
  ResponseReversiAddNewPlayer: 'ResponseReversiAddNewPlayer',
  RequestAddNewPlayer: 'RequestAddNewPlayer',
  ResponseAddNewPlayer: 'ResponseAddNewPlayer',
  RequestMemoryAddNewPlayer: 'RequestMemoryAddNewPlayer',
  ResponseMemoryAddNewPlayer: 'ResponseMemoryAddNewPlayer',
  RequestRandomMatch: 'RequestRandomMatch',
  ResponseRandomMatch: 'ResponseRandomMatch',
  NotifyReadyRandomMatch: 'NotifyReadyRandomMatch',
  RequestCreateMatchingRoom: 'RequestCreateMatchingRoom',
  ResponseCreateMatchingRoom: 'ResponseCreateMatchingRoom',
  RequestEnterMatchingRoom: 'RequestEnterMatchingRoom',
  ResponseEnterMatchingRoom: 'ResponseEnterMatchingRoom',
  NotifyReadyPasswordMatch: 'NotifyReadyPasswordMatch',
  RequestLeaveMatchingRoom: 'RequestLeaveMatchingRoom',
  RequestRoomInfo: 'RequestRoomInfo',
  ResponseRoomInfo: 'ResponseRoomInfo',
  RequestMemoryGameStart: 'RequestMemoryGameStart',
  ResponseMemoryGameStart: 'ResponseMemoryGameStart',
  RequestReversiCommand: 'RequestReversiCommand',
  NotifyReversiCommand: 'NotifyReversiCommand',
  RequestReversiPassCommand: 'RequestReversiPassCommand',
  NotifyReversiPassCommand: 'NotifyReversiPassCommand',
  RequestReversiEndGame: 'RequestReversiEndGame',
  ResponseReversiEndGame: 'ResponseReversiEndGame',
  RequestMemoryCommand: 'RequestMemoryCommand',
  NotifyMemoryCommand: 'NotifyMemoryCommand',
  RequestCommand: 'RequestCommand',
  NotifyReadyCommand: 'NotifyReadyCommand',
  NotifyMaintenance: 'NotifyMaintenance',
  NotifyRemovePlayerFrom: 'NotifyRemovePlayerFrom',
});

export const SIDE_NAMESPACE = '/janken_namespace';

/** Registration result codes: a refused name gets its own code, so the app can say why. */
export const Registration = Object.freeze({ Accepted: 0, VersionNotAccepted: 1, NameNotAccepted: 2 });

/** The value sent in "ResponseEnterMatchingRoom": the client treats any value as "no such room". */
export const ENTER_ROOM_FAILED = 1;

/** Longest string member of an object argument (names, game names, room identifiers). */
export const MAX_MEMBER_LENGTH = 64;
/** Longest record text accepted; every record of the protocol fits in far less. */
export const MAX_RECORD_LENGTH = 1024;

/** Input dropped; `kind` names the reason in the figures (malformed, refused, …). */
export class ProtocolDrop extends Error {
  constructor(message, kind = 'malformed') {
    super(message);
    this.kind = kind;
  }
}

function drop(reason) {
  throw new ProtocolDrop(reason, 'malformed');
}

function isPlainObject(value) {
  if (value === null || typeof value !== 'object' || Array.isArray(value)) return false;
  const proto = Object.getPrototypeOf(value);
  return proto === Object.prototype || proto === null;
}

/** The single object argument of a request, or a drop. */
export function readObject(args) {
  const arg = args[0];
  if (!isPlainObject(arg)) drop('argument is not an object');
  return arg;
}

/** A string member of an object argument, or a drop when missing, not a string or too long. */
export function readMember(obj, name) {
  const value = obj[name];
  if (typeof value !== 'string') drop(`member "${name}" is not a string`);
  if (value.length > MAX_MEMBER_LENGTH) drop(`member "${name}" is longer than ${MAX_MEMBER_LENGTH}`);
  return value;
}

/** The single integer argument of a request, or a drop. */
export function readInteger(args) {
  const arg = args[0];
  if (!Number.isSafeInteger(arg)) drop('argument is not an integer');
  return arg;
}

// The game keeps these values as 32-bit integers and floats: a value they cannot hold would be
// dropped by both game clients after the relay, and the two boards would part.
const INT32_MIN = -(2 ** 31);
const INT32_MAX = 2 ** 31 - 1;
const checks = {
  int32: (v) => Number.isInteger(v) && v >= INT32_MIN && v <= INT32_MAX,
  float32: (v) => typeof v === 'number' && Number.isFinite(Math.fround(v)),
  square: (v) => Number.isInteger(v) && v >= 0 && v <= 7,
  side: (v) => v === 0 || v === 1,
};
const wanted = {
  int32: 'a 32-bit integer',
  float32: 'a number a 32-bit float can hold',
  square: 'a coordinate 0..7',
  side: 'a side 0 or 1',
};

/**
 * The record carried as record text (a string holding the record's JSON) in the single
 * argument, checked against `fields` ({ name: 'int32' | 'float32' | 'square' | 'side' }). Returns a new object with
 * exactly those members in that order, so whatever else a client put in is not passed on.
 */
export function readRecord(args, fields) {
  const arg = args[0];
  if (typeof arg !== 'string') drop('argument is not record text');
  if (arg.length > MAX_RECORD_LENGTH) drop(`record text is longer than ${MAX_RECORD_LENGTH}`);
  let parsed;
  try {
    parsed = JSON.parse(arg);
  } catch {
    drop('record text is not JSON');
  }
  if (!isPlainObject(parsed)) drop('record text is not a JSON object');
  const record = {};
  for (const [name, kind] of Object.entries(fields)) {
    if (!checks[kind](parsed[name])) drop(`field "${name}" is missing or not ${wanted[kind]}`);
    record[name] = parsed[name];
  }
  return record;
}

/** Record text of a record: its JSON, sent as a string. */
export function recordText(record) {
  return JSON.stringify(record);
}

export const ReversiCommandFields = Object.freeze({ x: 'square', z: 'square', rating: 'float32', turn: 'side' });
export const MemoryCommandFields = Object.freeze({ turn: 'side', command: 'int32', rating: 'float32', remainCardNum: 'int32' });
export const RequestCommandDataFields = Object.freeze({ rating: 'float32', command: 'int32' });

/** Rock-paper-scissors commands: rock, scissors, paper. */
export const JANKEN_COMMANDS = Object.freeze([1, 2, 3]);
