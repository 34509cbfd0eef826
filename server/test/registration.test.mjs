/*
 * Checks the number the server answers to a registration, over a table of requests, versions and
 * names. The rows share one client and run one after another; each takes the single answer it
 * caused, so nothing stays queued for the next. The last two tests open connections of their own,
 * the final one to a server of its own.
 */
import { test, before } from 'node:test';
import assert from 'node:assert/strict';
import { io } from 'socket.io-client';
import { useServer, startTestServer, connect } from '../testing/harness.mjs';

const fixture = useServer();
let client;
before(async () => {
  client = await fixture.client();
});

/**
 * The version is judged before the name: version '2' with 65 letters gets 1, not 2. It has to
 * match as a string, so the number 1 gets 1 as well.
 */
const cases = [
  // request, version sent, expected answer (name 'Guest' unless given)
  ['RequestReversiAddNewPlayer', '1', 0],
  ['RequestReversiAddNewPlayer', '1', 0, 'x'.repeat(64)],
  ['RequestReversiAddNewPlayer', '1', 2, 'x'.repeat(65)],
  ['RequestReversiAddNewPlayer', '1', 2, null],
  ['RequestReversiAddNewPlayer', '1', 2, 7],
  ['RequestReversiAddNewPlayer', '2', 1, 'x'.repeat(65)],
  ['RequestAddNewPlayer', '2', 2, null],
  ['RequestReversiAddNewPlayer', 1, 1],
  ['RequestReversiAddNewPlayer', '2', 1],
  ['RequestReversiAddNewPlayer', '', 1],
  ['RequestReversiAddNewPlayer', undefined, 1],
  ['RequestAddNewPlayer', '2', 0],
  ['RequestAddNewPlayer', '1', 1],
  ['RequestMemoryAddNewPlayer', '1', 0],
  ['RequestMemoryAddNewPlayer', 1, 1],
];

for (const [request, version, expected, name = 'Guest'] of cases) {
  const label = name === 'Guest' ? '' : ` and name ${typeof name === 'string' ? `of ${name.length} letters` : JSON.stringify(name)}`;
  test(`${request} with version ${JSON.stringify(version)}${label} is answered with ${expected}`, { timeout: 10000 }, async () => {
    const answer = request.replace('Request', 'Response');
    // The default for name replaces only undefined, so null arrives here and leaves the field out,
    // while 7 is sent as it is.
    const body = name === null ? {} : { name };
    client.emit(request, version === undefined ? body : { version, ...body });
    assert.equal(await client.next(answer), expected);
  });
}

test('the default namespace accept carries the sid and /janken_namespace is accepted too', { timeout: 10000 }, async () => {
  const socket = io(`http://127.0.0.1:${fixture.port}`, { forceNew: true, reconnection: false });
  const side = socket.io.socket('/janken_namespace');
  try {
    // Both sockets share one manager. Their listeners are attached together, because waiting for
    // one first could miss the other's event.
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

test('a server set to another Reversi version accepts that one and asks older apps to update', { timeout: 10000 }, async () => {
  const server = await startTestServer({ reversiVersion: '7' });
  // Otherwise connect would register with version '1', get 1 from this server and throw.
  const other = await connect(server.port, { register: false });
  try {
    for (const [version, expected] of [['7', 0], ['1', 1]]) {
      other.emit('RequestReversiAddNewPlayer', { version, name: 'Guest' });
      assert.equal(await other.next('ResponseReversiAddNewPlayer'), expected);
    }
  } finally {
    other.close();
    await server.close();
  }
});
