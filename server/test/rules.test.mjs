/*
 * Pins down the Reversi rules as Board applies them: start position, legal moves, turnovers,
 * passing and the end. Positions come from playing moves or from rows of text, where X is Dark, O
 * is Light and a dot is empty. Squares are given as x, then z. place and pass return a new board,
 * so a game goes on only by keeping each result.
 */
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { Board, DARK, LIGHT } from '../src/rules.mjs';

test('start position: two disks each, Dark to move, four moves in scan order', () => {
  const board = new Board();
  assert.equal(board.turn, DARK);
  assert.equal(board.getDisk(3, 3), DARK);
  assert.equal(board.getDisk(4, 4), DARK);
  assert.equal(board.getDisk(4, 3), LIGHT);
  assert.equal(board.getDisk(3, 4), LIGHT);
  assert.equal(board.countEmpty(), 60);
  // Sorted by x. (2,4), for example, is legal because it encloses Light's (3,4) against Dark's
  // (4,4).
  assert.deepEqual(board.getMoves(), [[2, 4], [3, 5], [4, 2], [5, 3]]);
  const small = new Board(4);
  assert.deepEqual([small.getDisk(1, 1), small.getDisk(2, 2), small.getDisk(2, 1), small.getDisk(1, 2)], [DARK, DARK, LIGHT, LIGHT]);
  assert.throws(() => new Board(5), RangeError);
});

test('place returns a new board with the turnovers done and the turn passed on', () => {
  const board = new Board();
  const next = board.place(2, 4);
  assert.equal(next.getDisk(3, 4), DARK);
  // Two Dark disks at the start, one placed and one turned on (3,4) make 4; Light drops from 2 to
  // 1.
  assert.equal(next.count(DARK), 4);
  assert.equal(next.count(LIGHT), 1);
  assert.equal(next.turn, LIGHT);
  assert.equal(board.count(DARK), 2, 'the receiver is unchanged');
  assert.equal(board.turn, DARK);
  // The strings are messages for a failed assertion; they are not matched against the error
  // thrown.
  assert.throws(() => board.place(3, 3), 'occupied square');
  assert.throws(() => board.place(0, 0), 'flanks nothing');
  assert.equal(board.canPlace(3, 3), false);
  assert.equal(board.canPlace(-1, 0), false);
  assert.equal(board.canPlace(8, 0), false);
});

test('turnovers: runs in direction order, nearest first; runs that reach the edge or a gap turn nothing', () => {
  // Rows are z = 0..7, characters x = 0..7. Dark on (3,3) takes (2,2),(1,1) towards the
  // corner, (3,4) downwards and (4,3),(5,3) to the right; the run to the left (2,3),(1,3),(0,3)
  // reaches the edge and the run upwards (3,2) ends at a gap.
  const board = Board.fromRows([
    'X.......',
    '.O......',
    '..O.....',
    'OOO.OOX.',
    '...O....',
    '...X....',
    '........',
    '........',
  ], DARK);
  assert.deepEqual(board.getTurnovers(3, 3), [[2, 2], [1, 1], [3, 4], [4, 3], [5, 3]]);
  const after = board.place(3, 3);
  assert.deepEqual([after.getDisk(0, 3), after.getDisk(1, 3), after.getDisk(2, 3)], [LIGHT, LIGHT, LIGHT]);
  // Three Dark disks before the move, five turned and one placed.
  assert.equal(after.count(DARK), 9);
});

test('pass only without a move; the end when neither side can move', () => {
  // Only Dark disks left: nobody can flank anything although squares are empty.
  const board = Board.fromRows([
    'XX..',
    'XX..',
    '....',
    '....',
  ], DARK);
  assert.equal(board.canMove(), false);
  assert.equal(board.canMove(LIGHT), false);
  assert.equal(board.isEnd(), true);
  // Light's corner disk cannot be flanked, so Dark has no move; Light takes (1,0) from (2,0).
  const passing = Board.fromRows([
    'OX..',
    '....',
    '....',
    '....',
  ], DARK);
  assert.equal(passing.canMove(), false);
  assert.equal(passing.canMove(LIGHT), true);
  assert.equal(passing.isEnd(), false);
  const passed = passing.pass();
  assert.equal(passed.turn, LIGHT);
  assert.deepEqual(passed.getMoves(), [[2, 0]]);
  assert.equal(passing.turn, DARK);
  // Passing is refused while the side to move has a move, as at the start.
  assert.throws(() => new Board().pass());
  // Both colours are still present, but no square is empty.
  const full = Board.fromRows(['XXOO', 'XXOO', 'OOXX', 'OOXX'], LIGHT);
  assert.equal(full.isEnd(), true);
});

test('a short game: Dark must pass after eight moves, and a nine-move game ends with Light wiped out', () => {
  let board = new Board();
  for (const [x, z] of [[2, 4], [2, 5], [2, 6], [1, 6], [4, 2], [2, 7], [0, 7], [0, 5]]) board = board.place(x, z);
  // place hands the turn over even to a side that cannot move, so after eight moves it is Dark's
  // again and the caller has to pass.
  assert.equal(board.turn, DARK);
  assert.equal(board.canMove(), false);
  assert.equal(board.canMove(LIGHT), true);
  let ended = new Board();
  for (const [x, z] of [[2, 4], [2, 3], [1, 2], [1, 5], [1, 4], [2, 5], [4, 2], [1, 3], [1, 6]]) ended = ended.place(x, z);
  assert.equal(ended.isEnd(), true);
  // The 4 starting disks and the 9 placed are now all Dark, so neither side has anything to flank.
  assert.equal(ended.count(LIGHT), 0);
});
