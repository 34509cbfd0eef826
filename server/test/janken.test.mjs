/*
 * Exercises two relays between the players of one match. In the first, both players of a round
 * choose a command, and the server sends the joint outcome only once both have chosen. In the
 * second, card-game moves carry a side in `turn` and are passed on when that side is the sender's
 * and the board's turn allows it. Tests of absence call sync() on the clients first, then check
 * that nothing is pending.
 */
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { useServer } from '../testing/harness.mjs';

const fixture = useServer();

const command = (c, rating) => JSON.stringify({ rating, command: c });

test('both commands reach both players with the player ids and ratings, round after round', { timeout: 10000 }, async () => {
  const m = await fixture.match();
  {
    m.light.emit('RequestCommand', command(3, 1200.25));
    m.light.emit('RequestCommand', command(1, 1200.25)); // a second choice in the same round is dropped
    await m.light.sync();
    assert.equal(m.light.pending('NotifyReadyCommand'), 0, 'no outcome before both chose');
    m.dark.emit('RequestCommand', command(2, 1000));
    // Lists are in side order, Dark first, not in order of arrival: Light chose first, yet its 3
    // comes second. Its later 1 appears nowhere, so the first choice stood.
    const expected = { players: [m.dark.id, m.light.id], commands: [2, 3], ratings: [1000, 1200.25] };
    assert.deepEqual(await m.dark.nextRecord('NotifyReadyCommand'), expected);
    assert.deepEqual(await m.light.nextRecord('NotifyReadyCommand'), expected);

    m.dark.emit('RequestCommand', command(1, 1010));
    m.light.emit('RequestCommand', command(1, 1190));
    const second = await m.light.nextRecord('NotifyReadyCommand');
    assert.deepEqual(second.commands, [1, 1]);
  }
});

test('card-game moves are relayed to both when they name the sender\'s side', { timeout: 10000 }, async () => {
  const m = await fixture.match();
  {
    const cardMove = (turn) => JSON.stringify({ turn, command: 5, rating: 1000, remainCardNum: 40 });
    // Dark naming side 1 is dropped. If it were relayed, the next record Light reads would have
    // turn 1 instead of 0.
    m.dark.emit('RequestMemoryCommand', cardMove(1));
    m.dark.emit('RequestMemoryCommand', cardMove(0));
    assert.deepEqual(await m.light.nextRecord('NotifyMemoryCommand'), { turn: 0, command: 5, rating: 1000, remainCardNum: 40 });
    await m.dark.next('NotifyMemoryCommand');
    await Promise.all([m.dark.sync(), m.light.sync()]);
    assert.equal(m.light.pending('NotifyMemoryCommand'), 0);
  }
});

test('in a Reversi room card-game moves follow the board\'s turn: out-of-turn ones are not relayed', { timeout: 10000 }, async () => {
  const m = await fixture.match();
  const cardMove = (turn) => JSON.stringify({ turn, command: 7, rating: 1000, remainCardNum: 40 });
  for (let i = 0; i < 5; i++) m.light.emit('RequestMemoryCommand', cardMove(1));
  await Promise.all([m.dark.sync(), m.light.sync()]);
  assert.equal(m.dark.pending('NotifyMemoryCommand'), 0, 'light may not act while dark is to move');
  // Dark's disk on (2, 4) hands the turn to Light, so the same card move that was dropped five
  // times above now goes through.
  m.dark.emit('RequestReversiCommand', JSON.stringify({ x: 2, z: 4, rating: 1500, turn: 0 }));
  await m.light.next('NotifyReversiCommand');
  m.light.emit('RequestMemoryCommand', cardMove(1));
  assert.deepEqual(await m.dark.nextRecord('NotifyMemoryCommand'), { turn: 1, command: 7, rating: 1000, remainCardNum: 40 });
});
