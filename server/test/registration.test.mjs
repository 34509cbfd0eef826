import { test, before } from 'node:test';
import assert from 'node:assert/strict';
import { io } from 'socket.io-client';
import { useServer } from '../testing/harness.mjs';

const fixture = useServer();
let client;
before(async () => {
  client = await fixture.client();
});

const cases = [
  // request, version sent, expected answer
  ['RequestReversiAddNewPlayer', '1', 0],
  ['RequestReversiAddNewPlayer', 1, 1],
  ['RequestReversiAddNewPlayer', '2', 1],
  ['RequestReversiAddNewPlayer', '', 1],
  ['RequestReversiAddNewPlayer', undefined, 1],
  ['RequestAddNewPlayer', '2', 0],
  ['RequestAddNewPlayer', '1', 1],
  ['RequestMemoryAddNewPlayer', '1', 0],
  ['RequestMemoryAddNewPlayer', 1, 1],
];

for (const [request, version, expected] of cases) {
  test(`${request} with version ${JSON.stringify(version)} is answered with ${expected}`, { timeout: 10000 }, async () => {
    const answer = request.replace('Request', 'Response');
    client.emit(request, version === undefined ? { name: 'Guest' } : { version, name: 'Guest' });
    assert.equal(await client.next(answer), expected);
  });
}

test('the default namespace accept carries the sid and /janken_namespace is accepted too', { timeout: 10000 }, async () => {
  const socket = io(`http://127.0.0.1:${fixture.port}`, { forceNew: true, reconnection: false });
  const side = socket.io.socket('/janken_namespace');
  try {
    await Promise.all([
      new Promise((resolve, reject) => (socket.once('connect', resolve), socket.once('connect_error', reject))),
      new Promise((resolve, reject) => (side.once('connect', resolve), side.once('connect_error', reject))),
    ]);
    assert.match(socket.id, /^[\w-]{20}$/);
    assert.ok(side.connected);
  } finally {
    side.disconnect();
    socket.disconnect();
  }
});
