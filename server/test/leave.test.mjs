/*
 * Checks how a two-player room ends. One fixture serves the whole file with connected clients and
 * started matches; a test makes one player go, by closing the connection, asking to leave or
 * turning to another room, and then reads what the opponent received. The notice names the player
 * who went, not the one who reads it. Checks that something did not arrive first wait on sync(),
 * since an empty queue proves nothing while requests are still under way.
 */
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { useServer, uniqueGameName, moveText } from '../testing/harness.mjs';

const fixture = useServer();
const match = () => fixture.match();

test('a dropped connection removes the player and tells the other one', { timeout: 10000 }, async () => {
  const { dark, light } = await match();
  // Read before close(), because a Socket.IO client loses its id when it disconnects.
  const gone = dark.id;
  dark.close();
  const notice = await light.next('NotifyRemovePlayerFrom');
  assert.equal(typeof notice, 'string', 'the notice travels as record text');
  assert.deepEqual(JSON.parse(notice), { disconnect_player_id: gone });
  // The room is gone: a move now is not relayed and the game start is not answered.
  light.emit('RequestReversiCommand', moveText(2, 4, 0));
  light.emit('RequestMemoryGameStart');
  await light.sync();
  assert.equal(light.pending('NotifyReversiCommand') + light.pending('ResponseMemoryGameStart'), 0);
});

test('leaving tells the other player once; repeated leaves from both are accepted', { timeout: 10000 }, async () => {
  const { dark, light } = await match();
  light.emit('RequestLeaveMatchingRoom');
  assert.deepEqual(await dark.nextRecord('NotifyRemovePlayerFrom'), { disconnect_player_id: light.id });
  // The remaining client answers the notice twice, the leaver repeats too.
  dark.emit('RequestLeaveMatchingRoom');
  dark.emit('RequestLeaveMatchingRoom');
  light.emit('RequestLeaveMatchingRoom');
  // Dark's one notice was already taken by nextRecord above, so anything pending after these round
  // trips would come from the repeated leaves.
  await Promise.all([dark.sync(), light.sync()]);
  assert.equal(dark.pending('NotifyRemovePlayerFrom') + light.pending('NotifyRemovePlayerFrom'), 0);
  // Both can be matched again afterwards, with each other or anyone.
  const game = uniqueGameName();
  dark.emit('RequestRandomMatch', { gameName: game });
  light.emit('RequestRandomMatch', { gameName: game });
  await Promise.all([dark.nextArgs('NotifyReadyRandomMatch'), light.nextArgs('NotifyReadyRandomMatch')]);
});

test('a leave without any room, and a disconnect while waiting, are harmless', { timeout: 10000 }, async () => {
  const idle = await fixture.client();
  idle.emit('RequestLeaveMatchingRoom');
  idle.emit('RequestLeaveMatchingRoom', 'anything');
  await idle.sync();
  const game = uniqueGameName();
  const waiting = await fixture.client();
  waiting.emit('RequestRandomMatch', { gameName: game });
  await waiting.next('ResponseRandomMatch');
  waiting.close();
  const [a, b] = [await fixture.client(), await fixture.client()];
  // Had the closed client kept its place in the queue, this request would have been paired with it
  // at once. The request from b further down then shows that a really was queued.
  a.emit('RequestRandomMatch', { gameName: game });
  await a.next('ResponseRandomMatch');
  await a.sync();
  assert.equal(a.pending('NotifyReadyRandomMatch'), 0, 'not paired with the player who went away');
  b.emit('RequestRandomMatch', { gameName: game });
  await Promise.all([a.nextArgs('NotifyReadyRandomMatch'), b.nextArgs('NotifyReadyRandomMatch')]);
});

// Each way of going elsewhere during a match leaves the old room, and the opponent hears of it.
const MOVING_ON = {
  'asking for a new match': async (player) => player.emit('RequestRandomMatch', { gameName: uniqueGameName() }),
  'making a room': async (player) => player.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' }),
  'entering a room': async (player) => {
    const owner = await fixture.client();
    owner.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
    const { password } = await owner.nextRecord('ResponseCreateMatchingRoom');
    player.emit('RequestEnterMatchingRoom', { password, gameName: 'ReversiOnline' });
    // The owner's notice proves that the entry succeeded; without this wait a refused entry would
    // surface only as a missing notice in the test below.
    await owner.next('NotifyReadyPasswordMatch');
  },
};

for (const [way, moveOn] of Object.entries(MOVING_ON)) {
  test(`${way} during a match leaves the old room and tells the opponent`, { timeout: 10000 }, async () => {
    const { dark, light } = await match();
    await moveOn(dark);
    assert.deepEqual(await light.nextRecord('NotifyRemovePlayerFrom'), { disconnect_player_id: dark.id });
  });
}
