// The match logic: registration, pairing, rooms, the game start, refereeing moves and passes,
// rock-paper-scissors and leaving. It knows nothing about sockets: every request returns a list
// of effects (emit to a player or to a room's channel, join or leave a channel) that the
// transport carries out in order. Rooms are relayed to through channels, so a broadcasting
// adapter can spread one room over several processes later.
import { Board, opponent } from './rules.mjs';
import { newRoomId, newSeed, coinFlip } from './identifiers.mjs';
import { MemoryMatchStore } from './matchStore.mjs';
import { quote } from './log.mjs';
import {
  Events,
  Registration,
  ENTER_ROOM_FAILED,
  JANKEN_COMMANDS,
  ProtocolDrop,
  MAX_MEMBER_LENGTH,
  readObject,
  readMember,
  readInteger,
  readRecord,
  recordText,
  ReversiCommandFields,
  MemoryCommandFields,
  RequestCommandDataFields,
} from './protocol.mjs';

export const RoomType = Object.freeze({ Random: 'random', Password: 'password' });

/** The channel that reaches every member of a room. */
export function roomChannel(roomId) {
  return `room:${roomId}`;
}

const toPlayer = (id, event, arg) => ({ type: 'emit', target: 'player', id, event, arg });
const toRoom = (room, event, arg) => ({ type: 'emit', target: 'room', id: roomChannel(room.id), event, arg });
const join = (playerId, room) => ({ type: 'join', player: playerId, channel: roomChannel(room.id) });
const leave = (playerId, room) => ({ type: 'leave', player: playerId, channel: roomChannel(room.id) });

/** Game actions a room keeps while the opponent has not had its game start yet. */
const MAX_HELD = 4;

function drop(reason) {
  throw new ProtocolDrop(reason);
}

export class MatchService {
  #store;
  #log;
  #handlers;
  counters = { movesRelayed: 0, passesRelayed: 0, dropped: 0 };

  /** `reversiVersion`: the Reversi protocol version that registrations must carry. */
  constructor({ store = new MemoryMatchStore(), log, reversiVersion = '1' }) {
    this.#store = store;
    this.#log = log;
    this.#handlers = {
      [Events.RequestReversiAddNewPlayer]: this.#register(reversiVersion, Events.ResponseReversiAddNewPlayer),
      [Events.RequestAddNewPlayer]: this.#register('2', Events.ResponseAddNewPlayer),
      [Events.RequestMemoryAddNewPlayer]: this.#register('1', Events.ResponseMemoryAddNewPlayer),
      [Events.RequestRandomMatch]: this.#randomMatch,
      [Events.RequestCreateMatchingRoom]: this.#createRoom,
      [Events.RequestEnterMatchingRoom]: this.#enterRoom,
      [Events.RequestLeaveMatchingRoom]: (player) => this.#detach(player),
      [Events.RequestRoomInfo]: this.#roomInfo,
      [Events.RequestMemoryGameStart]: this.#gameStart,
      [Events.RequestReversiCommand]: this.#reversiMove,
      [Events.RequestReversiPassCommand]: this.#reversiPass,
      [Events.RequestReversiEndGame]: this.#reversiEnd,
      [Events.RequestMemoryCommand]: this.#memoryMove,
      [Events.RequestCommand]: this.#janken,
    };
  }

  get store() {
    return this.#store;
  }

  connect(playerId) {
    this.#store.addPlayer(playerId);
    this.#log.debug(`${playerId} connected`);
  }

  disconnect(playerId) {
    const player = this.#store.getPlayer(playerId);
    if (!player) return [];
    const effects = this.#detach(player);
    this.#store.removePlayer(playerId);
    this.#log.debug(`${playerId} disconnected`);
    return effects;
  }

  /** Carries out one client request; anything malformed or not allowed now is dropped and logged. */
  handle(playerId, event, args) {
    try {
      const player = this.#store.getPlayer(playerId);
      if (!player) drop('unknown player');
      const handler = Object.hasOwn(this.#handlers, event) ? this.#handlers[event] : null;
      if (!handler) drop('unknown event');
      return handler.call(this, player, args) ?? [];
    } catch (err) {
      if (err instanceof ProtocolDrop) {
        this.counters.dropped++;
        this.#log.warn(`dropped ${quote(event)} from ${playerId}: ${err.message}`);
      } else {
        this.#log.error(`failed on ${quote(event)} from ${playerId}: ${err.stack ?? err}`);
      }
      return [];
    }
  }

  #register(acceptedVersion, responseEvent) {
    return (player, args) => {
      const request = readObject(args);
      // Anything but the exact version string, the number 1 included, asks the app to update.
      if (request.version !== acceptedVersion) {
        this.#log.info(`${player.id} registration refused: version ${quote(JSON.stringify(request.version) ?? 'missing')}`);
        return [toPlayer(player.id, responseEvent, Registration.VersionNotAccepted)];
      }
      // Answered, not dropped: a registration left unanswered keeps the app waiting for ever.
      const { name } = request;
      if (typeof name !== 'string' || name.length > MAX_MEMBER_LENGTH) {
        this.#log.info(`${player.id} registration refused: name is missing, not text or longer than ${MAX_MEMBER_LENGTH}`);
        return [toPlayer(player.id, responseEvent, Registration.NameNotAccepted)];
      }
      player.name = name;
      return [toPlayer(player.id, responseEvent, Registration.Accepted)];
    };
  }

  #randomMatch(player, args) {
    const gameName = readMember(readObject(args), 'gameName');
    if (player.waitingFor === gameName) return [toPlayer(player.id, Events.ResponseRandomMatch, 0)];
    // A new request replaces whatever the player was waiting for or playing.
    const effects = this.#detach(player);
    effects.push(toPlayer(player.id, Events.ResponseRandomMatch, 0));
    const otherId = this.#store.waitingPlayer(gameName);
    const other = otherId === undefined ? undefined : this.#store.getPlayer(otherId);
    if (!other) {
      this.#store.setWaiting(gameName, player.id);
      player.waitingFor = gameName;
      return effects;
    }
    this.#store.clearWaiting(gameName);
    other.waitingFor = null;
    const room = this.#openRoom(RoomType.Random, gameName, other);
    effects.push(join(other.id, room), ...this.#seat(room, player), toRoom(room, Events.NotifyReadyRandomMatch));
    return effects;
  }

  #createRoom(player, args) {
    const gameName = readMember(readObject(args), 'gameName');
    const effects = this.#detach(player);
    const room = this.#openRoom(RoomType.Password, gameName, player);
    this.#log.debug(`${player.id} created room ${room.number}`);
    effects.push(
      join(player.id, room),
      toPlayer(player.id, Events.ResponseCreateMatchingRoom, recordText({ status_code: 0, password: room.id })),
    );
    return effects;
  }

  #enterRoom(player, args) {
    const request = readObject(args);
    const password = readMember(request, 'password');
    const gameName = readMember(request, 'gameName');
    // Identifiers have no look-alike letters, so lower case typed by a person is taken as meant.
    const room = this.#store.getRoom(password.toUpperCase());
    if (
      !room ||
      room.type !== RoomType.Password ||
      room.gameName !== gameName ||
      room.members.length !== 1 ||
      room.members[0] === player.id
    ) {
      this.#log.debug(`${player.id} found no room to enter`);
      return [toPlayer(player.id, Events.ResponseEnterMatchingRoom, ENTER_ROOM_FAILED)];
    }
    const effects = this.#detach(player);
    effects.push(...this.#seat(room, player), toRoom(room, Events.NotifyReadyPasswordMatch));
    return effects;
  }

  #openRoom(type, gameName, first) {
    let id;
    do id = newRoomId();
    while (this.#store.hasRoom(id));
    const room = {
      id,
      number: this.#store.nextRoomNumber(),
      type,
      gameName,
      members: [first.id],
      sides: null,
      seed: 0,
      board: null,
      endRequested: new Set(),
      janken: new Map(),
      started: new Set(),
      held: [],
    };
    this.#store.addRoom(room);
    first.roomId = id;
    return room;
  }

  /** Seats the second player: the room is full, the sides are drawn and the game is ready. */
  #seat(room, player) {
    room.members.push(player.id);
    player.roomId = room.id;
    const firstSide = coinFlip();
    room.sides = new Map([
      [room.members[0], firstSide],
      [room.members[1], 1 - firstSide],
    ]);
    room.seed = newSeed();
    room.board = new Board();
    this.#log.debug(`room ${room.number} ready: ${room.members.join(' and ')}`);
    return [join(player.id, room)];
  }

  /** Takes the player out of the random queue and its room; the room closes and the other member hears of it. */
  #detach(player) {
    const effects = [];
    if (player.waitingFor !== null) {
      if (this.#store.waitingPlayer(player.waitingFor) === player.id) this.#store.clearWaiting(player.waitingFor);
      player.waitingFor = null;
    }
    if (player.roomId === null) return effects;
    const room = this.#store.getRoom(player.roomId);
    player.roomId = null;
    if (!room) return effects;
    this.#store.removeRoom(room.id);
    for (const memberId of room.members) {
      effects.push(leave(memberId, room));
      if (memberId === player.id) continue;
      const member = this.#store.getPlayer(memberId);
      if (member) member.roomId = null;
      effects.push(toPlayer(memberId, Events.NotifyRemovePlayerFrom, recordText({ disconnect_player_id: player.id })));
    }
    this.#log.debug(`room ${room.number} closed: ${player.id} left`);
    return effects;
  }

  /** The full room the player plays in, with the player's side, or a drop. */
  #match(player) {
    const room = player.roomId === null ? undefined : this.#store.getRoom(player.roomId);
    if (!room) drop('not in a room');
    if (room.board === null) drop('the room has no opponent yet');
    return { room, side: room.sides.get(player.id) };
  }

  #gameStart(player) {
    const { room, side } = this.#match(player);
    const effects = [toPlayer(player.id, Events.ResponseMemoryGameStart, recordText({ seed: room.seed, turn: side }))];
    room.started.add(player.id);
    if (room.started.size === 2 && room.held.length > 0) {
      const held = room.held;
      room.held = [];
      for (const { playerId, event, args } of held) effects.push(...this.handle(playerId, event, args));
    }
    return effects;
  }

  /**
   * A client learns its colour from the game start, so a move relayed to it before that would
   * be lost and the two boards would part. Until both players have had their game start, the
   * first player's actions wait here and are carried out right after the second's game start.
   */
  #heldUntilStarted(room, player, event, args) {
    if (room.started.size === 2) return false;
    if (!room.started.has(player.id)) drop('no game start asked for yet');
    if (room.held.length >= MAX_HELD) drop('too many actions before the opponent\'s game start');
    room.held.push({ playerId: player.id, event, args });
    return true;
  }

  #reversiMove(player, args) {
    const move = readRecord(args, ReversiCommandFields);
    const { room, side } = this.#match(player);
    if (this.#heldUntilStarted(room, player, Events.RequestReversiCommand, args)) return [];
    if (room.board.turn !== side) drop('not this player\'s turn');
    if (move.turn !== side) drop('"turn" is not the sender\'s colour');
    if (!room.board.canPlace(move.x, move.z)) drop(`(${move.x}, ${move.z}) is not a legal move`);
    room.board = room.board.place(move.x, move.z);
    this.counters.movesRelayed++;
    return [toRoom(room, Events.NotifyReversiCommand, recordText(move))];
  }

  #reversiPass(player, args) {
    readInteger(args);
    const { room, side } = this.#match(player);
    if (this.#heldUntilStarted(room, player, Events.RequestReversiPassCommand, args)) return [];
    if (room.board.turn !== side) drop('not this player\'s turn');
    if (room.board.canMove()) drop('a legal move exists');
    if (!room.board.canMove(opponent(side))) drop('the game is over');
    room.board = room.board.pass();
    this.counters.passesRelayed++;
    return [toRoom(room, Events.NotifyReversiPassCommand, side)];
  }

  #reversiEnd(player, args) {
    readInteger(args);
    const { room } = this.#match(player);
    if (!room.board.isEnd()) drop('the game is not over');
    room.endRequested.add(player.id);
    if (room.endRequested.size === 2) this.#log.debug(`room ${room.number} finished`);
    return [toPlayer(player.id, Events.ResponseReversiEndGame, 0)];
  }

  #memoryMove(player, args) {
    const move = readRecord(args, MemoryCommandFields);
    const { room, side } = this.#match(player);
    if (this.#heldUntilStarted(room, player, Events.RequestMemoryCommand, args)) return [];
    if (move.turn !== side) drop('"turn" is not the sender\'s side');
    return [toRoom(room, Events.NotifyMemoryCommand, recordText(move))];
  }

  #janken(player, args) {
    const command = readRecord(args, RequestCommandDataFields);
    if (!JANKEN_COMMANDS.includes(command.command)) drop(`command ${command.command} is not rock, scissors or paper`);
    const { room } = this.#match(player);
    if (room.janken.has(player.id)) drop('already chose this round');
    room.janken.set(player.id, command);
    if (room.janken.size < 2) return [];
    // Listed by side, first player first; the round is over and a new one may follow.
    const players = [...room.members].sort((a, b) => room.sides.get(a) - room.sides.get(b));
    const outcome = {
      players,
      commands: players.map((id) => room.janken.get(id).command),
      ratings: players.map((id) => room.janken.get(id).rating),
    };
    room.janken = new Map();
    return [toRoom(room, Events.NotifyReadyCommand, recordText(outcome))];
  }

  #roomInfo(player) {
    // Only members see a room's identifier: anyone may ask for the listing.
    const roomsArray = [...this.#store.rooms()].map((room) => ({
      id: room.number,
      type: room.type,
      password: room.type === RoomType.Password && room.members.includes(player.id) ? room.id : '',
      gameName: room.gameName,
    }));
    return [toPlayer(player.id, Events.ResponseRoomInfo, recordText({ roomsArray }))];
  }
}
