// Where the match state lives: players, rooms and the players waiting for a random opponent.
// The match service reaches this state only through these methods, so a shared store (for
// several server processes) can replace this in-memory one without touching the game logic.

export class MemoryMatchStore {
  #players = new Map();
  #rooms = new Map();
  #waiting = new Map();
  #roomNumber = 0;

  addPlayer(id) {
    const player = { id, name: null, roomId: null, waitingFor: null };
    this.#players.set(id, player);
    return player;
  }

  getPlayer(id) {
    return this.#players.get(id);
  }

  removePlayer(id) {
    this.#players.delete(id);
  }

  /** The next room number, counting from 1; room listings show it. */
  nextRoomNumber() {
    return ++this.#roomNumber;
  }

  hasRoom(id) {
    return this.#rooms.has(id);
  }

  addRoom(room) {
    this.#rooms.set(room.id, room);
  }

  getRoom(id) {
    return this.#rooms.get(id);
  }

  removeRoom(id) {
    this.#rooms.delete(id);
  }

  rooms() {
    return this.#rooms.values();
  }

  /** The player id waiting for a random opponent in this game, or undefined. */
  waitingPlayer(gameName) {
    return this.#waiting.get(gameName);
  }

  setWaiting(gameName, playerId) {
    this.#waiting.set(gameName, playerId);
  }

  clearWaiting(gameName) {
    this.#waiting.delete(gameName);
  }

  counts() {
    return { players: this.#players.size, rooms: this.#rooms.size, waiting: this.#waiting.size };
  }
}
