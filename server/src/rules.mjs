// Reversi rules the server needs to referee a room: the start position, which disks a move
// turns over, legal moves, passing and the end of the game. Boards are values: place() and
// pass() return a new board and leave the receiver untouched.

export const DARK = 0;
export const LIGHT = 1;
const EMPTY = -1;

export function opponent(player) {
  return player === DARK ? LIGHT : DARK;
}

// Direction order matters to callers that animate the turnovers: dx outer, dz inner.
const DIRECTIONS = [];
for (let dx = -1; dx <= 1; dx++) {
  for (let dz = -1; dz <= 1; dz++) {
    if (dx !== 0 || dz !== 0) DIRECTIONS.push([dx, dz]);
  }
}

export class Board {
  /** A new game of the given size (4, 6 or 8): two disks of each colour in the centre, Dark to move. */
  constructor(size = 8) {
    if (size !== 4 && size !== 6 && size !== 8) {
      throw new RangeError(`board size must be 4, 6 or 8, not ${size}`);
    }
    this.size = size;
    this.turn = DARK;
    this.cells = new Int8Array(size * size).fill(EMPTY);
    const h = size / 2;
    this.#set(h - 1, h - 1, DARK);
    this.#set(h, h, DARK);
    this.#set(h, h - 1, LIGHT);
    this.#set(h - 1, h, LIGHT);
  }

  /** Builds a board from rows of text, one string per z, one character per x: 'X' Dark, 'O' Light, '.' empty. */
  static fromRows(rows, turn = DARK) {
    const board = new Board(rows.length);
    for (let z = 0; z < rows.length; z++) {
      if (rows[z].length !== rows.length) throw new RangeError(`row ${z} is not ${rows.length} long`);
      for (let x = 0; x < rows.length; x++) {
        const c = rows[z][x];
        board.#set(x, z, c === 'X' ? DARK : c === 'O' ? LIGHT : EMPTY);
      }
    }
    board.turn = turn;
    return board;
  }

  /** The board as short text (size, side to move, one character per square), for keeping it outside this process. */
  toText() {
    let squares = '';
    for (const v of this.cells) squares += v === EMPTY ? '.' : v === DARK ? 'X' : 'O';
    return `${this.size}${this.turn}${squares}`;
  }

  static fromText(text) {
    const size = Number(text[0]);
    const board = new Board(size);
    board.turn = Number(text[1]);
    for (let i = 0; i < size * size; i++) {
      const c = text[2 + i];
      board.cells[i] = c === 'X' ? DARK : c === 'O' ? LIGHT : EMPTY;
    }
    return board;
  }

  copy() {
    const board = new Board(this.size);
    board.turn = this.turn;
    board.cells.set(this.cells);
    return board;
  }

  onBoard(x, z) {
    return Number.isInteger(x) && Number.isInteger(z) && x >= 0 && x < this.size && z >= 0 && z < this.size;
  }

  /** The disk on (x, z): DARK, LIGHT, or null when empty. */
  getDisk(x, z) {
    const v = this.cells[x * this.size + z];
    return v === EMPTY ? null : v;
  }

  isEmpty(x, z) {
    return this.cells[x * this.size + z] === EMPTY;
  }

  #set(x, z, v) {
    this.cells[x * this.size + z] = v;
  }

  /** The squares [x, z] that a disk of `player` on the empty square (x, z) would turn over, run by run, nearest first. */
  getTurnovers(x, z, player = this.turn) {
    if (!this.onBoard(x, z) || !this.isEmpty(x, z)) {
      throw new RangeError(`(${x}, ${z}) is not an empty square of the board`);
    }
    const result = [];
    for (const [dx, dz] of DIRECTIONS) {
      const run = [];
      let cx = x + dx;
      let cz = z + dz;
      while (this.onBoard(cx, cz) && !this.isEmpty(cx, cz)) {
        if (this.getDisk(cx, cz) === player) {
          result.push(...run);
          break;
        }
        run.push([cx, cz]);
        cx += dx;
        cz += dz;
      }
    }
    return result;
  }

  /** Whether `player` may put a disk on (x, z); false for squares off the board or taken. */
  canPlace(x, z, player = this.turn) {
    return this.onBoard(x, z) && this.isEmpty(x, z) && this.getTurnovers(x, z, player).length > 0;
  }

  /** Every legal square of `player`, x outer and z inner. */
  getMoves(player = this.turn) {
    const moves = [];
    for (let x = 0; x < this.size; x++) {
      for (let z = 0; z < this.size; z++) {
        if (this.canPlace(x, z, player)) moves.push([x, z]);
      }
    }
    return moves;
  }

  canMove(player = this.turn) {
    for (let x = 0; x < this.size; x++) {
      for (let z = 0; z < this.size; z++) {
        if (this.canPlace(x, z, player)) return true;
      }
    }
    return false;
  }

  isEnd() {
    return !this.canMove(DARK) && !this.canMove(LIGHT);
  }

  /** The board after the side to move plays (x, z); the turn always passes to the opponent. */
  place(x, z) {
    if (!this.canPlace(x, z)) {
      throw new Error(`(${x}, ${z}) is not a legal move`);
    }
    const next = this.copy();
    for (const [tx, tz] of this.getTurnovers(x, z)) next.#set(tx, tz, this.turn);
    next.#set(x, z, this.turn);
    next.turn = opponent(this.turn);
    return next;
  }

  /** The board after the side to move passes; only allowed when it has no legal move. */
  pass() {
    if (this.canMove()) {
      throw new Error('cannot pass while a legal move exists');
    }
    const next = this.copy();
    next.turn = opponent(this.turn);
    return next;
  }

  count(player) {
    let n = 0;
    for (const v of this.cells) if (v === player) n++;
    return n;
  }

  countEmpty() {
    return this.count(EMPTY);
  }
}
