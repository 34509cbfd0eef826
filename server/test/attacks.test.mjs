// What a determined stranger sends below the game's requests: raw TCP connections that say
// nothing, half-sent binary attachments, joins of namespaces that do not exist, budgets renewed
// by re-entering or reconnecting. Each is refused or closed with a reset, and players are not.
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { connect as tcp } from 'node:net';
import WebSocket from 'ws';
import { startTestServer, connect } from '../testing/harness.mjs';

const sleep = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

async function withServer(options, body) {
  const server = await startTestServer(options);
  try {
    await body(server);
  } finally {
    await server.close();
  }
}

/** A raw TCP connection from `localAddress`; `ended` resolves to 'reset', 'end' or 'open' (still open after `waitMs`). */
function rawTcp(port, localAddress = '127.0.0.1') {
  const socket = tcp({ port, host: '127.0.0.1', localAddress });
  const outcome = new Promise((resolve) => {
    socket.once('error', (err) => resolve(err.code === 'ECONNRESET' ? 'reset' : err.code));
    socket.once('end', () => resolve('end'));
    socket.once('close', () => resolve('closed'));
  });
  const opened = new Promise((resolve) => socket.once('connect', resolve));
  return {
    socket,
    opened,
    ended: (waitMs) => Promise.race([outcome, sleep(waitMs).then(() => 'open')]),
  };
}

/** A raw Engine.IO WebSocket session that has joined the default namespace; `frames` holds what it received. */
async function rawSession(port, localAddress = '127.0.0.1') {
  const ws = new WebSocket(`ws://127.0.0.1:${port}/socket.io/?EIO=4&transport=websocket`, { localAddress });
  const frames = [];
  ws.on('message', (data, isBinary) => frames.push(isBinary ? data : data.toString()));
  await new Promise((resolve, reject) => {
    ws.once('open', resolve);
    ws.once('error', reject);
  });
  // The WebSocket's own events do not tell a reset from a close: its TCP connection does.
  const closed = new Promise((resolve) => {
    ws._socket.once('error', (err) => resolve(err.code === 'ECONNRESET' ? 'reset' : err.code));
    ws.once('close', () => setImmediate(() => resolve('closed')));
  });
  ws.send('40');
  while (!frames.some((f) => typeof f === 'string' && f.startsWith('40'))) await sleep(10);
  return { ws, frames, closed };
}

test('a TCP connection that sends no complete request is reset after the short time-out; one that does is served', { timeout: 10000 }, async () => {
  await withServer({ limits: { requestTimeoutMs: 300 } }, async (server) => {
    const silent = rawTcp(server.port);
    const partial = rawTcp(server.port);
    await Promise.all([silent.opened, partial.opened]);
    partial.socket.write('GET /healthz HTTP/1.1\r\nHost: x\r\n');
    const started = Date.now();
    assert.equal(await silent.ended(3000), 'reset');
    assert.equal(await partial.ended(3000), 'reset');
    assert.ok(Date.now() - started < 2000, `closed after ${Date.now() - started} ms`);
    const res = await fetch(`http://127.0.0.1:${server.port}/healthz`);
    assert.equal(res.status, 200);
  });
});

test('TCP connections past the caps of one address are reset at once, while another address is let in', { timeout: 10000 }, async () => {
  await withServer({ limits: { maxHalfOpenPerAddress: 3, maxTcpPerAddress: 5, requestTimeoutMs: 5000 } }, async (server) => {
    const halfOpen = Array.from({ length: 3 }, () => rawTcp(server.port, '127.0.0.7'));
    await Promise.all(halfOpen.map((c) => c.opened));
    await sleep(50);
    assert.equal(await rawTcp(server.port, '127.0.0.7').ended(1000), 'reset', 'a fourth connection without a request');
    // Connections with a request in them no longer count as half-open, but still as connections.
    for (const c of halfOpen) c.socket.write('GET /healthz HTTP/1.1\r\nHost: x\r\n\r\n');
    await sleep(100);
    const more = [rawTcp(server.port, '127.0.0.7'), rawTcp(server.port, '127.0.0.7')];
    await Promise.all(more.map((c) => c.opened));
    await sleep(50);
    assert.equal(await rawTcp(server.port, '127.0.0.7').ended(1000), 'reset', 'a sixth connection');
    const player = await connect(server.port, { localAddress: '127.0.0.8', transports: ['websocket'] });
    assert.ok(player.socket.connected);
    player.close();
    for (const c of [...halfOpen, ...more]) c.socket.destroy();
  });
});

test('half-sent binary attachments are limited per session and per address, and freed when the session goes', { timeout: 10000 }, async () => {
  const limits = { maxAttachmentBytes: 64 * 1024, maxAttachmentBytesPerAddress: 100 * 1024, resetGraceMs: 0 };
  await withServer({ limits }, async (server) => {
    const chunk = Buffer.alloc(30 * 1024, 7);
    const announce = '4510-["RequestRoomInfo",' + Array.from({ length: 10 }, (_, num) => `{"_placeholder":true,"num":${num}}`).join(',') + ']';
    // One session: the third piece passes its own limit.
    const greedy = await rawSession(server.port, '127.0.0.11');
    greedy.ws.send(announce);
    for (let i = 0; i < 3; i++) greedy.ws.send(chunk);
    assert.equal(await greedy.closed, 'reset');
    await sleep(50);
    assert.equal(server.packets.pendingBytes('127.0.0.11'), 0, 'nothing held after it went');
    // Two sessions of one address, each within its own limit, together past the address's.
    const [a, b] = [await rawSession(server.port, '127.0.0.12'), await rawSession(server.port, '127.0.0.12')];
    for (const s of [a, b]) s.ws.send(announce);
    for (let i = 0; i < 2; i++) a.ws.send(chunk);
    await sleep(100);
    assert.equal(server.packets.pendingBytes('127.0.0.12'), 60 * 1024);
    for (let i = 0; i < 2; i++) b.ws.send(chunk);
    assert.equal(await b.closed, 'reset');
    a.ws.terminate();
    await sleep(100);
    assert.equal(server.packets.pendingBytes('127.0.0.12'), 0);
  });
});

test('joining a namespace that is not served closes the connection with a reset and echoes nothing', { timeout: 10000 }, async () => {
  await withServer({ limits: { resetGraceMs: 0 } }, async (server) => {
    const s = await rawSession(server.port, '127.0.0.21');
    s.ws.send('40/' + 'x'.repeat(50000) + ',');
    assert.equal(await s.closed, 'reset');
    assert.ok(!s.frames.some((f) => typeof f === 'string' && f.includes('xxxx')), 'the name came back');
    assert.equal(server.io.engine.clientsCount, 0);
  });
});

test('the packet budget is kept across leaving and re-entering the namespace', { timeout: 10000 }, async () => {
  await withServer({ limits: { eventsPerSecond: 5, eventBurst: 20, maxNamespaceJoins: 1000, resetGraceMs: 0 } }, async (server) => {
    const s = await rawSession(server.port, '127.0.0.31');
    // Paced: a join that lands before the leave was handled closes the connection on its own.
    for (let i = 0; i < 20 && s.ws.readyState === WebSocket.OPEN; i++) {
      s.ws.send(i % 2 === 0 ? '41' : '40');
      await sleep(5);
    }
    assert.equal(await Promise.race([s.closed, sleep(2000).then(() => 'open')]), 'reset');
  });
});

test('a connection from an address whose last connection spent its budget starts with what is left of it', { timeout: 10000 }, async () => {
  await withServer({ limits: { eventsPerSecond: 2, eventBurst: 30, resetGraceMs: 0 } }, async (server) => {
    const spender = await connect(server.port, { localAddress: '127.0.0.41', transports: ['websocket'] });
    for (let i = 0; i < 24; i++) spender.emit('RequestRoomInfo');
    await spender.sync();
    spender.close();
    await sleep(100);
    const next = await connect(server.port, { localAddress: '127.0.0.41', transports: ['websocket'] });
    const closed = new Promise((resolve) => next.socket.once('disconnect', resolve));
    for (let i = 0; i < 10; i++) next.emit('RequestRoomInfo');
    assert.ok(await Promise.race([closed.then(() => true), sleep(2000).then(() => false)]), 'the reconnection had a fresh budget');
    // Another address has its own.
    const other = await connect(server.port, { localAddress: '127.0.0.42', transports: ['websocket'] });
    for (let i = 0; i < 10; i++) other.emit('RequestRoomInfo');
    for (let i = 0; i < 10; i++) await other.next('ResponseRoomInfo');
    assert.ok(other.socket.connected);
    other.close();
  });
});

test('an address with three sessions closed for abuse opens no new session until their budgets are earned back', { timeout: 10000 }, async () => {
  await withServer({ limits: { eventsPerSecond: 50, eventBurst: 20, resetGraceMs: 0 } }, async (server) => {
    for (let i = 0; i < 3; i++) {
      const s = await rawSession(server.port, '127.0.0.51');
      s.ws.send('40/nowhere,');
      assert.equal(await s.closed, 'reset');
    }
    const attempt = connect(server.port, { localAddress: '127.0.0.51', transports: ['websocket'] }).then((c) => (c.close(), 'admitted'), () => 'refused');
    assert.equal(await attempt, 'refused', 'let in while cooling down');
    const other = await connect(server.port, { localAddress: '127.0.0.52', transports: ['websocket'] });
    other.close();
    // A burst owed at 50 a second: earned back within half a second.
    await sleep(600);
    const again = await connect(server.port, { localAddress: '127.0.0.51', transports: ['websocket'] });
    assert.ok(again.socket.connected);
    again.close();
  });
});

test('when open files run short, the oldest sessions that never registered make room and fresh players are still admitted', { timeout: 15000 }, async () => {
  await withServer({ limits: { maxTcpConnections: 24, sessionHeadroom: 6 } }, async (server) => {
    const players = [];
    for (let i = 0; i < 4; i++) players.push(await connect(server.port, { localAddress: '127.0.0.61', transports: ['websocket'] }));
    // Idle sessions from many addresses, each within every per-address limit, past the cap in all.
    const idle = [];
    for (let i = 0; i < 30; i++) idle.push(await rawSession(server.port, `127.0.1.${i + 1}`).catch(() => null));
    assert.ok(idle.every(Boolean), `${idle.filter((s) => !s).length} idle sessions refused`);
    const fresh = await connect(server.port, { localAddress: '127.0.0.62', transports: ['websocket'] });
    assert.ok(fresh.socket.connected, 'a fresh player admitted');
    const outcome = (s) => Promise.race([s.closed, sleep(300).then(() => 'open')]);
    const outcomes = await Promise.all(idle.map(outcome));
    const evicted = outcomes.findLastIndex((o) => o !== 'open');
    assert.ok(evicted >= 0 && outcomes.slice(0, evicted + 1).every((o) => o === 'reset'), `oldest first, reset: ${outcomes}`);
    assert.equal(outcomes.at(-1), 'open', 'the newest idle session is kept while there is room');
    assert.ok(server.figures().players >= 5);
    for (const p of [...players, fresh]) assert.ok(p.socket.connected, 'a registered player was evicted');
    for (const p of [...players, fresh]) p.close();
    for (const s of idle) s.ws.terminate();
  });
});

test('past the number of sessions allowed to wait for their registration, the oldest waiting one is reset for each new one; registered players stay', { timeout: 15000 }, async () => {
  await withServer({ limits: { maxUnregisteredSessions: 5 } }, async (server) => {
    const players = [];
    for (let i = 0; i < 4; i++) players.push(await connect(server.port, { localAddress: '127.0.0.71', transports: ['websocket'] }));
    const idle = [];
    for (let i = 0; i < 8; i++) idle.push(await rawSession(server.port, `127.0.2.${i + 1}`));
    const outcomes = await Promise.all(idle.map((s) => Promise.race([s.closed, sleep(300).then(() => 'open')])));
    assert.deepEqual(outcomes, ['reset', 'reset', 'reset', 'open', 'open', 'open', 'open', 'open']);
    const fresh = await connect(server.port, { localAddress: '127.0.0.72', transports: ['websocket'] });
    assert.ok(fresh.socket.connected, 'a fresh player admitted');
    for (const p of [...players, fresh]) assert.ok(p.socket.connected, 'a registered player was reset');
    for (const p of [...players, fresh]) p.close();
    for (const s of idle) s.ws.terminate();
  });
});

test('a session that does not register in time is reset; a registered one stays', { timeout: 10000 }, async () => {
  await withServer({ limits: { unregisteredTimeoutMs: 300 } }, async (server) => {
    const player = await connect(server.port, { transports: ['websocket'] });
    const idle = await rawSession(server.port);
    const started = Date.now();
    assert.equal(await Promise.race([idle.closed, sleep(3000).then(() => 'open')]), 'reset');
    assert.ok(Date.now() - started < 2000, `reset after ${Date.now() - started} ms`);
    await sleep(1500);
    assert.ok(player.socket.connected, 'the registered player was closed');
    player.close();
  });
});
