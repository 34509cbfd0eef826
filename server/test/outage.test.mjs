// The shared state's Redis goes away and comes back empty: the server stays up and says so,
// newcomers hear of maintenance, the matches whose state is gone end with the notice players
// know, and everything works again by itself once Redis is back.
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { startTestServer, connect, startedMatch, moveText } from '../testing/harness.mjs';
import { startRedis, haveRedis } from '../testing/redis.mjs';

const skip = haveRedis() ? false : 'redis-server is not installed (scripts/setup-system.sh installs it)';
const sleep = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

async function until(what, check, timeoutMs = 8000) {
  const end = Date.now() + timeoutMs;
  while (!(await check())) {
    if (Date.now() > end) throw new Error(`not ${what} within ${timeoutMs} ms`);
    await sleep(50);
  }
}

const health = async (server) => (await fetch(`http://127.0.0.1:${server.port}/healthz`)).status;

test('through a Redis outage and an empty restart the server stays up, tells players, and recovers', { skip, timeout: 40000 }, async () => {
  let redis = await startRedis();
  const [one, two] = await Promise.all([
    startTestServer({ redisUrl: redis.url, processTimeoutMs: 1000 }),
    startTestServer({ redisUrl: redis.url, processTimeoutMs: 1000 }),
  ]);
  const open = [];
  try {
    // A match across the two processes, and a player alone on one.
    const m = await startedMatch(one.port, two.port);
    open.push(m);
    const idle = await connect(one.port);
    open.push(idle);
    assert.equal(await health(one), 200);

    await redis.stop();
    await until('told lost', async () => (await health(one)) === 503 && (await health(two)) === 503);
    assert.deepEqual(await (await fetch(`http://127.0.0.1:${one.port}/healthz`)).json(), { status: 'redis-lost' });
    // A newcomer hears of maintenance at once instead of waiting.
    const newcomer = await connect(two.port, { register: false });
    open.push(newcomer);
    const notice = await newcomer.nextRecord('NotifyMaintenance');
    assert.equal(notice.maintenance_switch, true);
    // A move that cannot be played ends the mover's match at once; it hears of maintenance too.
    m.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
    assert.deepEqual(await m.dark.nextRecord('NotifyRemovePlayerFrom'), { disconnect_player_id: '' });
    await m.dark.next('NotifyMaintenance');
    // Long enough for the adapter's subscriptions and the commands to give up.
    await sleep(1500);

    redis = await startRedis({ port: redis.port });
    await until('back', async () => (await health(one)) === 200 && (await health(two)) === 200);
    // The other player's match was lost with Redis's data: it hears so, not silence.
    assert.deepEqual(await m.light.nextRecord('NotifyRemovePlayerFrom', 5000), { disconnect_player_id: '' });
    // Registrations were restored: the idle player and the match's players play again.
    const again = await startedMatch(one.port, two.port);
    open.push(again);
    again.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
    assert.equal(await again.light.next('NotifyReversiCommand'), moveText(2, 4, 0));
    idle.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
    assert.equal((await idle.nextRecord('ResponseCreateMatchingRoom')).status_code, 0);
    // The newcomer of the outage is served now: its registration is answered.
    newcomer.emit('RequestReversiAddNewPlayer', { version: '1', name: 'Late' });
    assert.equal(await newcomer.next('ResponseReversiAddNewPlayer'), 0);
  } finally {
    for (const c of open) c.close();
    await Promise.all([one.close(), two.close()]);
    await redis.stop();
  }
});
