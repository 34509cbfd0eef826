import { test } from 'node:test';
import assert from 'node:assert/strict';
import { useServer, uniqueGameName, moveText } from '../testing/harness.mjs';

// Dark can play these eight moves, after which Dark has no move and Light has.
const TO_DARK_PASS = [[2, 4], [2, 5], [2, 6], [1, 6], [4, 2], [2, 7], [0, 7], [0, 5]];
// Nine moves that leave Light without disks: the game is over.
const TO_END = [[2, 4], [2, 3], [1, 2], [1, 5], [1, 4], [2, 5], [4, 2], [1, 3], [1, 6]];

const fixture = useServer();
const match = () => fixture.match();

/** Everything move- or pass-related that a client received, in order. */
function plays(client) {
  return client.received
    .filter((e) => e.event === 'NotifyReversiCommand' || e.event === 'NotifyReversiPassCommand')
    .map((e) => (e.event === 'NotifyReversiPassCommand' ? `pass ${e.args[0]}` : e.args[0]));
}

/** Plays the moves alternately, each sent by the side to move, and waits for both relays of each. */
async function play({ dark, light }, moves, firstTurn = 0) {
  let turn = firstTurn;
  for (const [x, z] of moves) {
    (turn === 0 ? dark : light).emit('RequestReversiCommand', moveText(x, z, turn));
    const text = moveText(x, z, turn);
    assert.equal(await dark.next('NotifyReversiCommand'), text);
    assert.equal(await light.next('NotifyReversiCommand'), text);
    turn = 1 - turn;
  }
}

test('moves and a pass reach both players, the sender included, in one order', { timeout: 15000 }, async () => {
  const m = await match();
  await play(m, TO_DARK_PASS);
  m.dark.emit('RequestReversiPassCommand', 0);
  assert.equal(await m.dark.next('NotifyReversiPassCommand'), 0);
  assert.equal(await m.light.next('NotifyReversiPassCommand'), 0);
  // Light moves again after Dark's pass.
  const [x, z] = [2, 3];
  m.light.emit('RequestReversiCommand', moveText(x, z, 1));
  await Promise.all([m.dark.next('NotifyReversiCommand'), m.light.next('NotifyReversiCommand')]);
  assert.equal(plays(m.dark).length, TO_DARK_PASS.length + 2);
  assert.deepEqual(plays(m.dark), plays(m.light));
  const relayed = JSON.parse(plays(m.dark)[0]);
  assert.deepEqual(Object.keys(relayed), ['x', 'z', 'rating', 'turn']);
  assert.deepEqual(relayed, { x: 2, z: 4, rating: 1500.5, turn: 0 });
});

test('moves sent back to back by both players are relayed in the order the server took them', { timeout: 15000 }, async () => {
  const m = await match();
  // Light's first move arrives too early (Dark has not moved) and must be dropped; Dark's
  // move and then Light's second try are relayed, and both players see the same order.
  m.light.emit('RequestReversiCommand', moveText(2, 3, 1));
  await m.light.sync();
  m.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
  await m.dark.next('NotifyReversiCommand');
  m.light.emit('RequestReversiCommand', moveText(2, 3, 1));
  await Promise.all([m.dark.next('NotifyReversiCommand'), m.light.next('NotifyReversiCommand')]);
  await Promise.all([m.dark.sync(), m.light.sync()]);
  assert.deepEqual(plays(m.dark), [moveText(2, 4, 0), moveText(2, 3, 1)]);
  assert.deepEqual(plays(m.light), plays(m.dark));
});

test('illegal, out-of-turn and mislabelled moves and passes are never relayed', { timeout: 15000 }, async () => {
  const m = await match();
  const refused = [
    [m.light, 'RequestReversiCommand', moveText(2, 4, 1)], // Light moving first
    [m.light, 'RequestReversiCommand', moveText(2, 4, 0)], // ... even claiming Dark's colour
    [m.dark, 'RequestReversiCommand', moveText(0, 0, 0)], // flanks nothing
    [m.dark, 'RequestReversiCommand', moveText(3, 3, 0)], // occupied
    [m.dark, 'RequestReversiCommand', moveText(8, 0, 0)], // off the board
    [m.dark, 'RequestReversiCommand', moveText(-1, 4, 0)],
    [m.dark, 'RequestReversiCommand', moveText(2, 4, 1)], // "turn" is not Dark's colour
    [m.dark, 'RequestReversiPassCommand', 0], // Dark has moves
    [m.light, 'RequestReversiPassCommand', 0], // not Light's turn
    [m.dark, 'RequestReversiEndGame', 0], // the game is not over
  ];
  for (const [who, event, arg] of refused) who.emit(event, arg);
  await Promise.all([m.dark.sync(), m.light.sync()]);
  assert.deepEqual(plays(m.dark), []);
  assert.deepEqual(plays(m.light), []);
  assert.equal(m.dark.pending('ResponseReversiEndGame'), 0);

  // A second move for the same turn: only the first is taken.
  m.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
  m.dark.emit('RequestReversiCommand', moveText(3, 5, 0));
  await Promise.all([m.dark.sync(), m.light.sync()]);
  assert.deepEqual(plays(m.light), [moveText(2, 4, 0)]);
  assert.deepEqual(plays(m.dark), [moveText(2, 4, 0)]);
  assert.equal(fixture.server.service.counters.dropped >= refused.length + 1, true);
});

test('the end of the game is accepted from both players, and nothing is relayed after it', { timeout: 15000 }, async () => {
  const m = await match();
  await play(m, TO_END);
  // Light has no disk left; neither side can pass at the end.
  m.light.emit('RequestReversiPassCommand', 0);
  m.dark.emit('RequestReversiEndGame', 0);
  m.light.emit('RequestReversiEndGame', 0);
  assert.equal(await m.dark.next('ResponseReversiEndGame'), 0);
  assert.equal(await m.light.next('ResponseReversiEndGame'), 0);
  await Promise.all([m.dark.sync(), m.light.sync()]);
  assert.equal(plays(m.light).length, TO_END.length);
});

test('moves of one room never reach another room', { timeout: 15000 }, async () => {
  const [one, two] = [await match(), await match()];
  one.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
  await one.light.next('NotifyReversiCommand');
  await Promise.all([two.dark.sync(), two.light.sync()]);
  assert.deepEqual(plays(two.dark), []);
  assert.deepEqual(plays(two.light), []);
});

test('a move made before the opponent had its game start reaches the opponent after that game start', { timeout: 15000 }, async () => {
  // Pair until the first player to ask for its game start is Dark (each pairing draws the sides).
  let dark;
  let light;
  for (let attempt = 0; attempt < 30 && !dark; attempt++) {
    const [a, b] = [await fixture.client(), await fixture.client()];
    const gameName = uniqueGameName();
    a.emit('RequestRandomMatch', { gameName });
    b.emit('RequestRandomMatch', { gameName });
    await Promise.all([a.nextArgs('NotifyReadyRandomMatch'), b.nextArgs('NotifyReadyRandomMatch')]);
    a.emit('RequestMemoryGameStart');
    if ((await a.nextRecord('ResponseMemoryGameStart')).turn === 0) [dark, light] = [a, b];
  }
  assert.ok(dark, 'Dark asked first in one of the pairings');
  // Light acting before its own game start is dropped, not kept.
  light.emit('RequestReversiPassCommand', 0);
  dark.emit('RequestReversiCommand', moveText(2, 4, 0));
  await Promise.all([dark.sync(), light.sync()]);
  assert.equal(dark.pending('NotifyReversiCommand') + light.pending('NotifyReversiCommand'), 0);
  light.emit('RequestMemoryGameStart');
  await light.next('ResponseMemoryGameStart');
  assert.equal(await light.next('NotifyReversiCommand'), moveText(2, 4, 0));
  assert.equal(await dark.next('NotifyReversiCommand'), moveText(2, 4, 0));
  const order = light.received.map((e) => e.event).filter((e) => e.startsWith('ResponseMemory') || e.startsWith('NotifyReversi'));
  assert.deepEqual(order, ['ResponseMemoryGameStart', 'NotifyReversiCommand']);
});
