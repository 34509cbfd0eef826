// Where the match state lives: players, rooms and the players waiting for a random opponent.
// The match service reaches it only through these operations, each of which is atomic on its
// own, so the shared store (redisMatchStore.mjs) can stand in for this in-memory one and
// several server processes can serve one population of players. Every operation may return a
// promise; here they answer at once. Rooms are handed out as copies: a change only counts
// once it is written back through updateRoom. The shared store also offers placeDisk, a plain
// Reversi move refereed in one round trip; here updateRoom costs nothing, so it is left out.

const copy = (value) => (value == null ? null : structuredClone(value));

export class MemoryMatchStore {
  #players = new Map();
  #rooms = new Map();
  #waiting = new Map();
  #failures = new Map();
  #roomNumber = 0;

  addPlayer(id) {
    this.#players.set(id, { id, name: null, registered: false, game: null, roomId: null, waitingFor: null, wait: null });
  }

  /** The player's record, or null; `inRoom` matters only to the shared store. */
  getPlayer(id) {
    return copy(this.#players.get(id));
  }

  /** Records the outcome of a registration: accepted with a name and the game it is for, or refused (null). */
  setRegistration(id, name, game = null) {
    const player = this.#players.get(id);
    if (!player) return;
    player.registered = name !== null;
    player.name = name;
    player.game = name === null ? null : game;
  }

  removePlayer(id) {
    this.#players.delete(id);
  }

  nextRoomNumber() {
    return ++this.#roomNumber;
  }

  /** Whether the player is the one waiting for an opponent in this game. */
  isWaiting(playerId, gameName) {
    return this.#waiting.get(gameName) === playerId;
  }

  /**
   * Pairs the player with whoever waits for this game, or makes it the one who waits, the wait
   * marked `wait`. `makeRoom(otherId)` builds the room of the pair; it is stored and returned
   * as { room, wait } with the mark of the wait it ended. Returns null when the player now waits.
   */
  pairOrWait(playerId, gameName, wait, makeRoom) {
    const player = this.#players.get(playerId);
    const otherId = this.#waiting.get(gameName);
    const other = otherId === undefined || otherId === playerId ? undefined : this.#players.get(otherId);
    if (!other) {
      this.#waiting.set(gameName, playerId);
      player.waitingFor = gameName;
      player.wait = wait;
      return null;
    }
    this.#waiting.delete(gameName);
    const ended = other.wait;
    other.waitingFor = null;
    other.wait = null;
    const room = makeRoom(otherId);
    this.#rooms.set(room.id, copy(room));
    for (const id of room.members) this.#players.get(id).roomId = room.id;
    return { room, wait: ended };
  }

  /** Takes the player out of the queue of the game it waits for. */
  leaveQueue(playerId) {
    const player = this.#players.get(playerId);
    if (!player || player.waitingFor === null) return;
    if (this.#waiting.get(player.waitingFor) === playerId) this.#waiting.delete(player.waitingFor);
    player.waitingFor = null;
    player.wait = null;
  }

  /** Stores a new room with its first member seated; false when the identifier is taken. */
  createRoom(room) {
    if (this.#rooms.has(room.id)) return false;
    this.#rooms.set(room.id, copy(room));
    this.#players.get(room.members[0]).roomId = room.id;
    return true;
  }

  getRoom(id) {
    return copy(this.#rooms.get(id));
  }

  /**
   * Changes a room in one step: `change(room)` gets a copy (null when there is no such room)
   * and returns { room, value }; a returned room replaces the stored one. Resolves to value.
   * `change` may run more than once (in the shared store) and must not act outside the room.
   */
  updateRoom(id, change) {
    const { room, value } = change(copy(this.#rooms.get(id)));
    if (room) this.#rooms.set(id, copy(room));
    return value;
  }

  /** Points the player at the room it was seated in. */
  setPlayerRoom(playerId, roomId) {
    const player = this.#players.get(playerId);
    if (player) player.roomId = roomId;
  }

  /** Removes the room if the player is one of its members, and returns it; null otherwise. */
  closeRoom(id, memberId) {
    const room = this.#rooms.get(id);
    if (!room || !room.members.includes(memberId)) return null;
    this.#rooms.delete(id);
    for (const member of room.members) {
      const player = this.#players.get(member);
      if (player?.roomId === id) player.roomId = null;
    }
    return room;
  }

  /** Counts one failure under `key` and returns the failures counted within the last `windowMs`. */
  countFailure(key, windowMs) {
    const now = Date.now();
    let entry = this.#failures.get(key);
    if (!entry || entry.until < now) {
      // Forget what has expired, so the table holds only recent offenders.
      if (this.#failures.size > 10000) for (const [k, e] of this.#failures) if (e.until < now) this.#failures.delete(k);
      entry = { count: 0, until: now + windowMs };
      this.#failures.set(key, entry);
    }
    entry.count++;
    return entry.count;
  }

  /** The failures counted under `key` that have not expired. */
  failures(key) {
    const entry = this.#failures.get(key);
    return entry && entry.until >= Date.now() ? entry.count : 0;
  }

  counts() {
    return { players: this.#players.size, rooms: this.#rooms.size, waiting: this.#waiting.size };
  }

  close() {}
}
