// The match logic: registration, pairing, rooms, the game start, refereeing moves and passes,
// rock-paper-scissors and leaving. It knows nothing about sockets: every request returns a list
// of effects (emit to a player or to each member of a room) that the transport carries out in
// order. Players are reached by their connection ids, so a broadcasting adapter reaches them on
// whichever server process they are connected to. A notice about a room names the room: one
// that crosses to another process may land after its player has moved on, and there it is
// dropped (see server.mjs); where a player goes by its own request is told to `moved` at once.
// Requests are handled one at a time per connection; the state they share lives in the
// store, whose operations are atomic, so several processes may serve one room.
import { Board, opponent } from './rules.mjs';
import { newRoomId, newSeed, coinFlip } from './identifiers.mjs';
import { MemoryMatchStore } from './matchStore.mjs';
import { EntryLimiter } from './guards.mjs';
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

const toPlayer = (id, event, arg) => ({ type: 'emit', id, event, arg });
/**
 * To each member on its own: a message for one player travels only to the process that holds
 * it. It is about `room`: it is for a member while the member is in that room, or at the place
 * `from[member]` when given (the mark of a wait for a random opponent), and afterwards the
 * member is in the room, or in none when the notice `closes` it.
 */
const toRoom = (room, event, arg) => ({ type: 'emit', id: [...room.members], event, arg, each: true, room: room.id });

/** Game actions a room keeps while the opponent has not had its game start yet. */
const MAX_HELD = 4;

/** Requests that only make sense in a room: they may use the player's record as last seen. */
const ROOM_EVENTS = new Set([
  Events.RequestMemoryGameStart,
  Events.RequestReversiCommand,
  Events.RequestReversiPassCommand,
  Events.RequestReversiEndGame,
  Events.RequestMemoryCommand,
  Events.RequestCommand,
]);

/** Requests that start a new match: refused while the server stops accepting players. */
const NEW_MATCH_EVENTS = new Set([Events.RequestRandomMatch, Events.RequestCreateMatchingRoom, Events.RequestEnterMatchingRoom]);

/** The game a registration is for, kept with the player and given to the rooms it makes. */
export const Game = Object.freeze({ Reversi: 'reversi', Cards: 'cards', Any: 'any' });

/** Requests that need an accepted registration first. */
export const REGISTRATION_EVENTS = new Set([Events.RequestReversiAddNewPlayer, Events.RequestAddNewPlayer, Events.RequestMemoryAddNewPlayer]);

function drop(reason, kind = 'refused') {
  throw new ProtocolDrop(reason, kind);
}

export class MatchService {
  #store;
  #log;
  #handlers;
  #entries;
  #moved;
  counters = { movesRelayed: 0, passesRelayed: 0, dropped: 0 };

  /**
   * `log.dropped(message)` reports dropped input (rate-limited by the caller's logger when it
   * has one); `entry` configures the room entry limiter (see EntryLimiter); `reversiVersion`
   * is the Reversi protocol version that registrations must carry. `moved(playerId, place)`
   * hears where a player goes by its own request (a room id, the mark of its wait for a random
   * opponent, or null), before the store does.
   */
  /** False while the server stops accepting players: requests for a new match get `maintenance()`. */
  accepting = true;
  #failed;
  #maintenance;
  #onDrop;

  /**
   * `failed(playerId, event, err)` hears of a request that failed for another reason than its
   * input (the shared store out of reach, say); `onDrop(kind)` of each dropped input;
   * `maintenance()` gives the maintenance notice's record text.
   */
  constructor({ store = new MemoryMatchStore(), log, entry = {}, reversiVersion = '1', moved = () => {}, failed = () => {}, onDrop = () => {}, maintenance = () => '{}' }) {
    this.#store = store;
    this.#moved = moved;
    this.#failed = failed;
    this.#onDrop = onDrop;
    this.#maintenance = maintenance;
    this.#log = log;
    this.#entries = new EntryLimiter({ store, ...entry });
    this.#handlers = {
      [Events.RequestReversiAddNewPlayer]: this.#register(reversiVersion, Events.ResponseReversiAddNewPlayer, Game.Reversi),
      [Events.RequestAddNewPlayer]: this.#register('2', Events.ResponseAddNewPlayer, Game.Any),
      [Events.RequestMemoryAddNewPlayer]: this.#register('1', Events.ResponseMemoryAddNewPlayer, Game.Cards),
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

  async connect(playerId) {
    await this.#store.addPlayer(playerId);
    this.#log.debug(`${playerId} connected`);
  }

  /** Takes the player out of its wait and its room, whose other member hears of it. */
  async release(playerId) {
    const player = await this.#store.getPlayer(playerId);
    return player ? this.#detach(player) : [];
  }

  async disconnect(playerId) {
    const player = await this.#store.getPlayer(playerId);
    if (!player) return [];
    const effects = await this.#detach(player);
    await this.#store.removePlayer(playerId);
    this.#log.debug(`${playerId} disconnected`);
    return effects;
  }

  /**
   * Carries out one client request; anything malformed or not allowed now is dropped and
   * logged. `client` ({ address, entryFailures }) is the connection the request came on.
   */
  async handle(playerId, event, args, client = { address: '', entryFailures: 0 }) {
    try {
      if (!this.accepting && NEW_MATCH_EVENTS.has(event)) {
        this.#onDrop('maintenance');
        return [toPlayer(playerId, Events.NotifyMaintenance, this.#maintenance())];
      }
      const player = await this.#store.getPlayer(playerId, { inRoom: ROOM_EVENTS.has(event) });
      if (!player) drop('unknown player', 'unknown-player');
      const handler = Object.hasOwn(this.#handlers, event) ? this.#handlers[event] : null;
      if (!handler) drop('unknown event', 'unknown-event');
      if (!player.registered && !REGISTRATION_EVENTS.has(event)) drop('no accepted registration', 'unregistered');
      return (await handler.call(this, player, args, client)) ?? [];
    } catch (err) {
      if (err instanceof ProtocolDrop) {
        this.counters.dropped++;
        this.#onDrop(err.kind);
        (this.#log.dropped ?? this.#log.warn)(`dropped ${quote(event)} from ${playerId}: ${err.message}`);
        return [];
      }
      this.#log.error(`failed on ${quote(event)} from ${playerId}: ${err.stack ?? err}`);
      return this.#failed(playerId, event, err) ?? [];
    }
  }

  #register(acceptedVersion, responseEvent, game) {
    return async (player, args) => {
      const request = readObject(args);
      // Anything but the exact version string, the number 1 included, asks the app to update;
      // until a later registration is accepted the client gets nothing but these answers.
      if (request.version !== acceptedVersion) {
        this.#log.info(`${player.id} registration refused: version ${quote(JSON.stringify(request.version) ?? 'missing')}`);
        await this.#store.setRegistration(player.id, null);
        return [toPlayer(player.id, responseEvent, Registration.VersionNotAccepted)];
      }
      // Answered, not dropped: a registration left unanswered keeps the app waiting for ever.
      const { name } = request;
      if (typeof name !== 'string' || name.length > MAX_MEMBER_LENGTH) {
        this.#log.info(`${player.id} registration refused: name is missing, not text or longer than ${MAX_MEMBER_LENGTH}`);
        await this.#store.setRegistration(player.id, null);
        return [toPlayer(player.id, responseEvent, Registration.NameNotAccepted)];
      }
      await this.#store.setRegistration(player.id, name, game);
      return [toPlayer(player.id, responseEvent, Registration.Accepted)];
    };
  }

  async #randomMatch(player, args) {
    const gameName = readMember(readObject(args), 'gameName');
    if (player.waitingFor === gameName && (await this.#store.isWaiting(player.id, gameName))) {
      return [toPlayer(player.id, Events.ResponseRandomMatch, 0)];
    }
    // A new request replaces whatever the player was waiting for or playing.
    const effects = await this.#detach(player);
    effects.push(toPlayer(player.id, Events.ResponseRandomMatch, 0));
    const number = await this.#store.nextRoomNumber();
    // The room number is drawn once per request, so it tells this wait from any other.
    const wait = `wait ${number}`;
    this.#moved(player.id, wait);
    const paired = await this.#store.pairOrWait(player.id, gameName, wait, (otherId) =>
      this.#seated(this.#newRoom(RoomType.Random, gameName, otherId, number, player.game), player.id),
    );
    if (paired) {
      this.#moved(player.id, paired.room.id);
      effects.push({ ...toRoom(paired.room, Events.NotifyReadyRandomMatch), from: { [paired.room.members[0]]: paired.wait } });
    }
    return effects;
  }

  async #createRoom(player, args) {
    const gameName = readMember(readObject(args), 'gameName');
    const effects = await this.#detach(player);
    const number = await this.#store.nextRoomNumber();
    let room;
    do {
      room = this.#newRoom(RoomType.Password, gameName, player.id, number, player.game);
      this.#moved(player.id, room.id);
    } while (!(await this.#store.createRoom(room)));
    this.#log.debug(`${player.id} created room ${room.number}`);
    effects.push(toPlayer(player.id, Events.ResponseCreateMatchingRoom, recordText({ status_code: 0, password: room.id })));
    return effects;
  }

  async #enterRoom(player, args, client) {
    const request = readObject(args);
    const password = readMember(request, 'password');
    const gameName = readMember(request, 'gameName');
    // A wrong guess costs time: attempts past a few failures wait before they are looked at.
    await this.#entries.waitBeforeAttempt(client);
    // Identifiers have no look-alike letters, so lower case typed by a person is taken as meant.
    const room = await this.#store.updateRoom(password.toUpperCase(), (room) => {
      if (
        !room ||
        room.type !== RoomType.Password ||
        room.gameName !== gameName ||
        room.members.length !== 1 ||
        room.members[0] === player.id
      ) {
        return { value: null };
      }
      const seated = this.#seated(room, player.id);
      return { room: seated, value: seated };
    });
    if (!room) {
      await this.#entries.failed(client);
      this.#log.debug(`${player.id} found no room to enter`);
      return [toPlayer(player.id, Events.ResponseEnterMatchingRoom, ENTER_ROOM_FAILED)];
    }
    // Seated first, so the room was not given to anyone else; then out of the old room, whose
    // other member hears of it.
    const effects = player.roomId !== room.id ? await this.#detach(player) : [];
    this.#moved(player.id, room.id);
    await this.#store.setPlayerRoom(player.id, room.id);
    effects.push(toRoom(room, Events.NotifyReadyPasswordMatch));
    return effects;
  }

  #newRoom(type, gameName, firstId, number, game) {
    return {
      id: newRoomId(),
      number,
      type,
      gameName,
      game: game ?? Game.Any,
      members: [firstId],
      sides: null,
      seed: 0,
      board: null,
      endRequested: [],
      janken: {},
      started: [],
      held: [],
    };
  }

  /** Seats the second player: the room is full, the sides are drawn and the game is ready. */
  #seated(room, playerId) {
    room.members.push(playerId);
    const firstSide = coinFlip();
    room.sides = [firstSide, 1 - firstSide];
    room.seed = newSeed();
    room.board = new Board().toText();
    this.#log.debug(`room ${room.id} ready: ${room.members.join(' and ')}`);
    return room;
  }

  /** Takes the player out of the random queue and its room; the room closes and the other member hears of it. */
  async #detach(player) {
    const effects = [];
    this.#moved(player.id, null);
    if (player.waitingFor !== null) await this.#store.leaveQueue(player.id);
    if (player.roomId === null) return effects;
    const room = await this.#store.closeRoom(player.roomId, player.id);
    player.roomId = null;
    if (!room) return effects;
    for (const memberId of room.members) {
      if (memberId === player.id) continue;
      const notice = recordText({ disconnect_player_id: player.id });
      effects.push({ ...toRoom({ id: room.id, members: [memberId] }, Events.NotifyRemovePlayerFrom, notice), closes: true });
    }
    this.#log.debug(`room ${room.id} closed: ${player.id} left`);
    return effects;
  }

  /** Changes the full room the player plays in: `change(room, side)` as for updateRoom. */
  #inMatch(player, change) {
    if (player.roomId === null) drop('not in a room');
    return this.#store.updateRoom(player.roomId, (room) => {
      const seat = room ? room.members.indexOf(player.id) : -1;
      if (seat < 0) drop('not in a room');
      if (room.board === null) drop('the room has no opponent yet');
      return change(room, room.sides[seat]);
    });
  }

  async #gameStart(player) {
    const { seed, side, held } = await this.#inMatch(player, (room, side) => {
      if (!room.started.includes(player.id)) room.started.push(player.id);
      const held = room.started.length === 2 ? room.held : [];
      if (held.length > 0) room.held = [];
      return { room, value: { seed: room.seed, side, held } };
    });
    const effects = [toPlayer(player.id, Events.ResponseMemoryGameStart, recordText({ seed, turn: side }))];
    for (const { playerId, event, args } of held) effects.push(...(await this.handle(playerId, event, args)));
    return effects;
  }

  /**
   * A client learns its colour from the game start, so a move relayed to it before that would
   * be lost and the two boards would part. Until both players have had their game start, the
   * first player's actions wait in the room and are carried out right after the second's game
   * start. Returns the room to write back when the action was held, or null.
   */
  #held(room, player, event, args) {
    if (room.started.length === 2) return null;
    if (!room.started.includes(player.id)) drop('no game start asked for yet');
    if (room.held.length >= MAX_HELD) drop('too many actions before the opponent\'s game start');
    room.held.push({ playerId: player.id, event, args });
    return room;
  }

  async #reversiMove(player, args) {
    const move = readRecord(args, ReversiCommandFields);
    // A store that can referee a plain move on its own saves the read and the write back;
    // whatever it leaves undecided goes the general way below.
    const members = player.roomId === null ? null : await this.#store.placeDisk?.(player.roomId, player.id, move);
    if (members) {
      this.counters.movesRelayed++;
      return [toRoom({ id: player.roomId, members }, Events.NotifyReversiCommand, recordText(move))];
    }
    const relayed = await this.#inMatch(player, (room, side) => {
      const held = this.#held(room, player, Events.RequestReversiCommand, args);
      if (held) return { room: held, value: null };
      const board = Board.fromText(room.board);
      if (board.turn !== side) drop('not this player\'s turn');
      if (move.turn !== side) drop('"turn" is not the sender\'s colour');
      if (!board.canPlace(move.x, move.z)) drop(`(${move.x}, ${move.z}) is not a legal move`);
      room.board = board.place(move.x, move.z).toText();
      return { room, value: room };
    });
    if (!relayed) return [];
    this.counters.movesRelayed++;
    return [toRoom(relayed, Events.NotifyReversiCommand, recordText(move))];
  }

  async #reversiPass(player, args) {
    readInteger(args);
    const relayed = await this.#inMatch(player, (room, side) => {
      const held = this.#held(room, player, Events.RequestReversiPassCommand, args);
      if (held) return { room: held, value: null };
      const board = Board.fromText(room.board);
      if (board.turn !== side) drop('not this player\'s turn');
      if (board.canMove()) drop('a legal move exists');
      if (!board.canMove(opponent(side))) drop('the game is over');
      room.board = board.pass().toText();
      return { room, value: { room, side } };
    });
    if (!relayed) return [];
    this.counters.passesRelayed++;
    return [toRoom(relayed.room, Events.NotifyReversiPassCommand, relayed.side)];
  }

  async #reversiEnd(player, args) {
    readInteger(args);
    await this.#inMatch(player, (room) => {
      if (!Board.fromText(room.board).isEnd()) drop('the game is not over');
      if (room.endRequested.includes(player.id)) return { value: null };
      room.endRequested.push(player.id);
      if (room.endRequested.length === 2) this.#log.debug(`room ${room.id} finished`);
      return { room, value: null };
    });
    return [toPlayer(player.id, Events.ResponseReversiEndGame, 0)];
  }

  async #memoryMove(player, args) {
    const move = readRecord(args, MemoryCommandFields);
    const relayed = await this.#inMatch(player, (room, side) => {
      const held = this.#held(room, player, Events.RequestMemoryCommand, args);
      if (held) return { room: held, value: null };
      if (move.turn !== side) drop('"turn" is not the sender\'s side');
      // Where Reversi is played the board says whose turn it is, for card commands too.
      if (room.game === Game.Reversi && Board.fromText(room.board).turn !== side) drop('not this player\'s turn');
      return { value: room };
    });
    return relayed ? [toRoom(relayed, Events.NotifyMemoryCommand, recordText(move))] : [];
  }

  async #janken(player, args) {
    const command = readRecord(args, RequestCommandDataFields);
    if (!JANKEN_COMMANDS.includes(command.command)) drop(`command ${command.command} is not rock, scissors or paper`);
    const outcome = await this.#inMatch(player, (room) => {
      if (Object.hasOwn(room.janken, player.id)) drop('already chose this round');
      room.janken[player.id] = command;
      if (Object.keys(room.janken).length < 2) return { room, value: null };
      // Listed by side, first player first; the round is over and a new one may follow.
      const players = room.sides[0] === 0 ? [...room.members] : [room.members[1], room.members[0]];
      const result = {
        players,
        commands: players.map((id) => room.janken[id].command),
        ratings: players.map((id) => room.janken[id].rating),
      };
      room.janken = {};
      return { room, value: { room, result } };
    });
    return outcome ? [toRoom(outcome.room, Events.NotifyReadyCommand, recordText(outcome.result))] : [];
  }

  async #roomInfo(player) {
    // Only what the player may see: its own room, with its identifier. The answer stays small
    // however many rooms the server holds.
    const room = player.roomId === null ? null : await this.#store.getRoom(player.roomId);
    const roomsArray =
      room && room.members.includes(player.id)
        ? [{ id: room.number, type: room.type, password: room.type === RoomType.Password ? room.id : '', gameName: room.gameName }]
        : [];
    return [toPlayer(player.id, Events.ResponseRoomInfo, recordText({ roomsArray }))];
  }
}
