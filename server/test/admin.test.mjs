/*
 * Calls the admin HTTP endpoint of a test server and checks both its answers and what reaches two
 * game clients. Those clients and their server are shared by every test but the last, which starts
 * a server of its own. Because the clients keep what they receive, the test that causes notices
 * takes one from each, and the tests that expect none sync first and then look for leftovers.
 */
import { test, before } from 'node:test';
import assert from 'node:assert/strict';
import { startTestServer, useServer } from '../testing/harness.mjs';

const TOKEN = 'test-token-3f9c';
const fixture = useServer({ adminToken: TOKEN });
let clients;
before(async () => {
  // The number matters: two clients are what the expected `notified: 2` and `connections: 2`
  // count.
  clients = [await fixture.client(), await fixture.client()];
});

/**
 * A null token leaves the authorization header out, while an empty one still sends the bare
 * scheme. The body goes out unchanged, so tests can send text that is not JSON.
 */
function admin(path, { token = TOKEN, method = 'POST', body } = {}) {
  const headers = { 'content-type': 'application/json' };
  if (token !== null) headers.authorization = `Bearer ${token}`;
  return fetch(`http://127.0.0.1:${fixture.server.adminPort}${path}`, { method, headers, body });
}

const notice = JSON.stringify({ maintenance_switch: true, begin_maintenance_date: '2030-01-01 03:00' });

test('a wrong or missing token is refused and nothing is sent', { timeout: 10000 }, async () => {
  // The second token starts with the right one, so a check of the prefix alone would let it
  // through.
  for (const token of ['wrong', TOKEN + 'x', '', null]) {
    const res = await admin('/maintenance', { token, body: notice });
    assert.equal(res.status, 401, `token ${token}`);
  }
  assert.equal((await admin('/stats', { token: 'wrong', method: 'GET' })).status, 401);
  await Promise.all(clients.map((c) => c.sync()));
  assert.equal(clients[0].pending('NotifyMaintenance'), 0);
});

test('a maintenance notice reaches every client as record text', { timeout: 10000 }, async () => {
  const res = await admin('/maintenance', { body: notice });
  assert.equal(res.status, 200);
  assert.deepEqual(await res.json(), { notified: 2 });
  // Taking the notice from each client also leaves none behind for the next test, which expects
  // zero pending.
  for (const c of clients) {
    const text = await c.next('NotifyMaintenance');
    assert.equal(typeof text, 'string');
    assert.deepEqual(JSON.parse(text), { maintenance_switch: true, begin_maintenance_date: '2030-01-01 03:00' });
  }
});

test('a notice that is not one is refused', { timeout: 10000 }, async () => {
  for (const body of ['not json', '{}', '{"maintenance_switch":"yes","begin_maintenance_date":"x"}', 'x'.repeat(10000)]) {
    const res = await admin('/maintenance', { body });
    assert.ok(res.status === 400 || res.status === 413, `body ${body.slice(0, 20)} gave ${res.status}`);
  }
  assert.equal((await admin('/nowhere', { method: 'GET' })).status, 404);
  await Promise.all(clients.map((c) => c.sync()));
  assert.equal(clients[0].pending('NotifyMaintenance'), 0);
});

test('the figures: connections and memory', { timeout: 10000 }, async () => {
  const res = await admin('/stats', { method: 'GET' });
  assert.equal(res.status, 200);
  const stats = await res.json();
  assert.equal(stats.connections, 2);
  assert.ok(stats.memory.rss > 0 && stats.memory.heapUsed > 0);
});

test('without a token there is no admin endpoint', { timeout: 10000 }, async () => {
  const plain = await startTestServer();
  try {
    assert.equal(plain.adminPort, null);
  } finally {
    await plain.close();
  }
});
