// The limits that keep one stranger from taking the server down.
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { Manager } from 'socket.io-client';
import { startTestServer, connect, uniqueGameName } from '../testing/harness.mjs';
import { startRedis } from '../testing/redis.mjs';
import { workerLimits } from '../src/guards.mjs';

const sleep = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

/** A server with these limits for the body of one test, closed after it (on a Redis of its own with MATCH_STORE=redis). */
async function withServer(options, body) {
  // Each call gets a Redis of its own, so no test finds rooms or counts left by another. Without
  // MATCH_STORE=redis it stays null and the server is started without a redisUrl.
  const redis = process.env.MATCH_STORE === 'redis' ? await startRedis() : null;
  // The test's options are spread last, so they win over the redisUrl chosen here.
  const server = await startTestServer({ ...(redis ? { redisUrl: redis.url } : {}), ...options });
  const clients = [];
  // A client is recorded only once its connection has succeeded. A refused one rejects in
  // `connect` and leaves nothing here to close.
  const open = async (clientOptions) => {
    const c = await connect(server.port, clientOptions);
    clients.push(c);
    return c;
  };
  try {
    await body(server, open);
  } finally {
    // Clients go first, then the server, then Redis, so that the server never has to shut down
    // with its store already gone. The finally block runs this after a failed assertion too.
    for (const c of clients) c.close();
    await server.close();
    await redis?.stop();
  }
}

/**
 * Resolves with the reason socket.io gives; 'io server disconnect' means the server closed the
 * socket. Call it before provoking the close, because an event that has already fired is not seen.
 */
const disconnected = (client) => new Promise((resolve) => client.socket.once('disconnect', resolve));

test('a connection sending more events per second than allowed is closed; one within the limit is not', { timeout: 15000 }, async () => {
  await withServer({ limits: { eventsPerSecond: 10, eventBurst: 10 } }, async (server, open) => {
    const [steady, flooder] = [await open(), await open()];
    const closed = disconnected(flooder);
    // Fifty events at once are far beyond the burst of 10, whatever is refilled while they arrive.
    for (let i = 0; i < 50; i++) flooder.emit('RequestRoomInfo');
    assert.equal(await closed, 'io server disconnect');
    // With 120 ms between them, these requests come at no more than about 8.3 a second, under the
    // allowed 10.
    for (let i = 0; i < 8; i++) {
      steady.emit('RequestRoomInfo');
      await steady.next('ResponseRoomInfo');
      await sleep(120);
    }
    assert.ok(steady.socket.connected);
  });
});

test('a connection with more requests waiting than allowed is closed; one within the limit is not', { timeout: 15000 }, async () => {
  // After one wrong room identifier every entry attempt from this address waits, so the
  // requests sent behind it pile up unhandled.
  await withServer({ limits: { maxPendingEvents: 4, entryFreeFailures: 1, entryDelayMs: 200, entryMaxDelayMs: 200 } }, async (server, open) => {
    const [patient, impatient] = [await open(), await open()];
    const enter = (client) => client.emit('RequestEnterMatchingRoom', { password: 'WRONGAAA', gameName: 'ReversiOnline' });
    // This failure uses up the address's free one. Waiting for its answer makes sure it is counted
    // before the other client starts.
    enter(patient);
    await patient.next('ResponseEnterMatchingRoom');
    const closed = disconnected(impatient);
    // Ten requests against a limit of four: the first is still being delayed when the rest arrive.
    for (let i = 0; i < 10; i++) enter(impatient);
    assert.equal(await closed, 'io server disconnect');
    // Four is exactly the limit, so all of them must be answered and the connection kept.
    for (let i = 0; i < 4; i++) enter(patient);
    for (let i = 0; i < 4; i++) await patient.next('ResponseEnterMatchingRoom', 5000);
    assert.ok(patient.socket.connected);
  });
});

/** A polling client by hand: it sends what it likes and asks for what the server has for it only when told to (`poll`). */
async function pollingSession(port) {
  const base = `http://127.0.0.1:${port}/socket.io/?EIO=4&transport=polling`;
  const handshake = await (await fetch(base)).text();
  const { sid } = JSON.parse(handshake.slice(1));
  const post = (...packets) => fetch(`${base}&sid=${sid}`, { method: 'POST', body: packets.join('\x1e') }).then((res) => res.status);
  const poll = async () => (await fetch(`${base}&sid=${sid}`)).text();
  return { sid, post, poll };
}

const REGISTER = '42["RequestReversiAddNewPlayer",{"version":"1","name":"Sink"}]';
const LISTING = '42["RequestRoomInfo"]';

test('a client that never reads is closed once the bytes waiting for it pass the limit', { timeout: 15000 }, async () => {
  await withServer({ limits: { maxBufferedBytes: 4096 } }, async (server) => {
    const reader = await pollingSession(server.port);
    const sink = await pollingSession(server.port);
    assert.equal(await sink.post('40'), 200);
    await sleep(100);
    assert.equal(await sink.post(REGISTER), 200);
    let status = 200;
    for (let round = 0; round < 20 && status === 200; round++) {
      status = await sink.post(...Array(20).fill(LISTING));
      await sleep(20);
    }
    assert.equal(status, 400, 'the session is gone');
    assert.equal(server.io.engine.clientsCount, 1, 'only the other session is left');
    // The same traffic from a client that reads its answers is fine.
    assert.equal(await reader.post('40'), 200);
    await sleep(100);
    assert.equal(await reader.post(REGISTER), 200);
    let read = '';
    for (let round = 0; round < 10; round++) {
      assert.equal(await reader.post(...Array(20).fill(LISTING)), 200);
      read += await reader.poll();
    }
    assert.match(read, /ResponseRoomInfo/);
    assert.equal(await reader.post(LISTING), 200, 'the reading session is still there');
  });
});

test('a client that never reads is closed once the messages waiting for it pass their limit, however few bytes they hold', { timeout: 15000 }, async () => {
  // A hundred small answers hold a few kilobytes, far below the byte limit, and the requests
  // for them stay within the event budget: only the count of waiting messages can close this.
  await withServer({ limits: { maxBufferedPackets: 32 } }, async (server) => {
    const sink = await pollingSession(server.port);
    const reader = await pollingSession(server.port);
    for (const session of [sink, reader]) assert.equal(await session.post('40'), 200);
    await sleep(100);
    for (const session of [sink, reader]) assert.equal(await session.post(REGISTER), 200);
    let read = '';
    let status = 200;
    for (let round = 0; round < 5; round++) {
      if (status === 200) status = await sink.post(...Array(20).fill(LISTING));
      // The same traffic from a client that takes its answers after each round is fine.
      assert.equal(await reader.post(...Array(20).fill(LISTING)), 200);
      read += await reader.poll();
      await sleep(50);
    }
    assert.equal(status, 400, 'the session that never reads is gone');
    const metrics = await (await fetch(`http://127.0.0.1:${server.port}/metrics`)).text();
    assert.match(metrics, /mofuru_connections_refused_total\{reason="send-buffer"\} 1\b/, 'closed for what waits for it');
    // With the state in Redis answers may still be on their way: a poll waits for the next ones.
    const answers = () => (read.match(/ResponseRoomInfo/g) ?? []).length;
    while (answers() < 100) read += await reader.poll();
    assert.equal(answers(), 100, 'the reader got every answer');
    assert.equal(await reader.post(LISTING), 200, 'the reading session is still there');
  });
});

test('connections past the cap from one address are refused; others and later ones are let in', { timeout: 15000 }, async () => {
  await withServer({ limits: { maxConnectionsPerAddress: 3 }, trustProxy: true }, async (server, open) => {
    // With trustProxy on, the forwarded header decides which address a connection counts for, so
    // one machine can play several.
    const from = (address) => ({ register: false, transports: ['polling'], extraHeaders: { 'x-forwarded-for': address } });
    // Opened one after another, so all three are counted before the fourth tries.
    const three = [await open(from('203.0.113.7')), await open(from('203.0.113.7')), await open(from('203.0.113.7'))];
    await assert.rejects(open(from('203.0.113.7')));
    const other = await open(from('198.51.100.2'));
    assert.ok(other.socket.connected);
    three[0].close();
    // The server has to notice the close before the address has a free place again.
    await sleep(200);
    const later = await open(from('203.0.113.7'));
    assert.ok(later.socket.connected);
  });
});

test('sessions of one address that together send more than the address may: the busiest is closed, a quiet neighbour and other addresses keep going', { timeout: 15000 }, async () => {
  // Each session on its own keeps well within its budget; only the address's shared one (40 at
  // once, 20 a second) is passed, and that by the quiet neighbour's requests.
  const limits = { eventsPerSecond: 1000, eventBurst: 1000, eventsPerSecondPerAddress: 20, eventBurstPerAddress: 40 };
  await withServer({ limits, trustProxy: true }, async (server, open) => {
    const from = (address) => ({ transports: ['websocket'], extraHeaders: { 'x-forwarded-for': address } });
    const quiet = await open(from('203.0.113.7'));
    const busy = await open(from('203.0.113.7'));
    const elsewhere = await open(from('198.51.100.2'));
    const closed = disconnected(busy);
    const ask = async (client, times) => {
      for (let i = 0; i < times; i++) client.emit('RequestRoomInfo');
      for (let i = 0; i < times; i++) await client.next('ResponseRoomInfo');
    };
    await ask(busy, 30);
    await ask(quiet, 20);
    assert.equal(await closed, 'io server disconnect');
    await ask(elsewhere, 20);
    assert.ok(quiet.socket.connected && elsewhere.socket.connected);
    const metrics = await (await fetch(`http://127.0.0.1:${server.port}/metrics`)).text();
    assert.match(metrics, /mofuru_connections_refused_total\{reason="address-rate"\} 1\b/);
  });
});

test('a cluster worker takes its part of the address budget and of the unregistered sessions, whole numbers of at least one, and nothing else changes', () => {
  const rows = [
    // settings, workers, expected per-address rate / burst / unregistered cap
    [{}, 1, [200, 800, 8192]],
    [{}, 4, [50, 200, 2048]],
    [{ eventsPerSecondPerAddress: 10, eventBurstPerAddress: 30, maxUnregisteredSessions: 5 }, 4, [3, 8, 2]],
    [{ eventsPerSecondPerAddress: 1, eventBurstPerAddress: 1, maxUnregisteredSessions: 1 }, 8, [1, 1, 1]],
  ];
  for (const [settings, workers, expected] of rows) {
    const mine = workerLimits({ ...settings, maxConnectionsPerAddress: 7 }, workers);
    assert.deepEqual([mine.eventsPerSecondPerAddress, mine.eventBurstPerAddress, mine.maxUnregisteredSessions], expected, `${JSON.stringify(settings)} on ${workers}`);
    assert.equal(mine.maxConnectionsPerAddress, 7);
    assert.equal(mine.eventsPerSecond, undefined, 'a default left unset stays the default');
  }
});

test('a transport that never joins the namespace is closed after the short time-out', { timeout: 15000 }, async () => {
  await withServer({ limits: { connectTimeoutMs: 300 } }, async (server) => {
    // A bare Manager opens the transport but creates no socket, so no request to join the
    // namespace is sent. Reconnection is off because a new transport would spoil the count of zero
    // at the end.
    const manager = new Manager(`http://127.0.0.1:${server.port}`, { autoConnect: false, reconnection: false });
    const started = Date.now();
    const closed = new Promise((resolve) => manager.once('close', resolve));
    manager.open();
    await closed;
    // The ceiling leaves a slow machine ten times the configured 300 ms.
    assert.ok(Date.now() - started < 3000, `closed after ${Date.now() - started} ms`);
    assert.equal(server.io.engine.clientsCount, 0);
  });
});

/** One entry attempt: how long it took to be answered, and whether it seated the client. */
async function attempt(client, id) {
  const started = performance.now();
  client.emit('RequestEnterMatchingRoom', { password: id, gameName: 'ReversiOnline' });
  // The two possible answers race. Whichever comes first removes both listeners, so none is left
  // to react to a later attempt on the same client. Attaching them after the emit is fine, as no
  // answer can be delivered before this synchronous code ends.
  const entered = await new Promise((resolve) => {
    // The inner function reads `refused` and `seated` only when an event fires, by which time both
    // have been assigned below.
    const answered = (value) => () => {
      client.socket.off('ResponseEnterMatchingRoom', refused);
      client.socket.off('NotifyReadyPasswordMatch', seated);
      resolve(value);
    };
    const [refused, seated] = [answered(false), answered(true)];
    client.socket.once('ResponseEnterMatchingRoom', refused);
    client.socket.once('NotifyReadyPasswordMatch', seated);
  });
  return { ms: performance.now() - started, entered };
}

test('after a few wrong room identifiers each attempt waits longer, on that connection and from that address', { timeout: 20000 }, async () => {
  const delayMs = 150;
  await withServer({ limits: { entryFreeFailures: 2, entryDelayMs: delayMs, entryMaxDelayMs: 2000 } }, async (server, open) => {
    const [owner, guesser] = [await open(), await open()];
    owner.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
    const { password } = await owner.nextRecord('ResponseCreateMatchingRoom');
    const times = [];
    // One at a time, so each attempt meets the failures of all those before it.
    for (let i = 0; i < 5; i++) times.push((await attempt(guesser, `WRONG${i}AA`)).ms);
    // Two free failures, then waits of 150, 300 and 600 ms at least.
    assert.ok(times[0] < delayMs && times[1] < delayMs, `free attempts took ${times.slice(0, 2)}`);
    // The wait doubles with each failure past the free two: the third attempt follows two failures
    // and waits 150 ms, the fifth follows four and waits 150 * 2^2 = 600. The 5 ms taken off below
    // allow for timer rounding.
    for (const [i, least] of [[2, delayMs], [3, 2 * delayMs], [4, 4 * delayMs]]) {
      assert.ok(times[i] >= least - 5, `attempt ${i + 1} took ${times[i].toFixed(0)} ms, not ${least}`);
    }
    // A fresh connection from the same address pays the address's count at once.
    const fresh = await open();
    const first = await attempt(fresh, 'WRONGXAA');
    // Five failures are on the address by now, so the wait is 150 * 2^3 = 1200 ms, although this
    // connection has none of its own.
    assert.ok(first.ms >= 8 * delayMs - 5, `a fresh connection's first attempt took ${first.ms.toFixed(0)} ms`);
    // The right identifier still enters, after the longest wait (six failures: 150 * 2^4 capped at 2000).
    const right = await attempt(guesser, password);
    assert.ok(right.entered);
    assert.ok(right.ms >= 2000 - 5, `the right identifier took ${right.ms.toFixed(0)} ms`);
  });
});

test('a connection keeps its failed entries after its address\'s have been forgotten', { timeout: 15000 }, async () => {
  const delayMs = 100;
  await withServer({ limits: { entryFreeFailures: 2, entryDelayMs: delayMs, entryMaxDelayMs: 2000, entryWindowMs: 300 } }, async (server, open) => {
    const guesser = await open();
    for (let i = 0; i < 3; i++) await attempt(guesser, `WRONG${i}AA`);
    // Longer than the 300 ms entry window, so the address's failures expire while the connection
    // stays open.
    await sleep(400);
    // The address's count has run out; the connection's three failures still cost a double wait.
    const again = await attempt(guesser, 'WRONGXAA');
    // Three failures with two free give 100 * 2^1 = 200 ms.
    assert.ok(again.ms >= 2 * delayMs - 5, `the guesser's attempt took ${again.ms.toFixed(0)} ms`);
    // That failure is the address's only one now, so a fresh connection from it is let through at once.
    const fresh = await open();
    const first = await attempt(fresh, 'WRONGYAA');
    assert.ok(first.ms < delayMs, `a fresh connection's first attempt took ${first.ms.toFixed(0)} ms`);
  });
});

test('without an accepted registration nothing but registration is answered, and a refusal takes it back', { timeout: 15000 }, async () => {
  await withServer({}, async (server, open) => {
    const game = uniqueGameName();
    const [stranger, player] = [await open({ register: false }), await open()];
    // Accepted once, then refused: for an old version (1) or for a missing name (2).
    const refused = [];
    // Each pair holds the second registration and the answer code it must get; the first
    // registration is answered 0, which means accepted.
    for (const [second, answer] of [[{ version: 'old', name: 'Again' }, 1], [{ version: '1' }, 2]]) {
      const c = await open({ register: false });
      c.emit('RequestReversiAddNewPlayer', { version: '1', name: 'Once' });
      assert.equal(await c.next('ResponseReversiAddNewPlayer'), 0);
      c.emit('RequestReversiAddNewPlayer', second);
      assert.equal(await c.next('ResponseReversiAddNewPlayer'), answer);
      refused.push(c);
    }
    player.emit('RequestCreateMatchingRoom', { gameName: game });
    const { password } = await player.nextRecord('ResponseCreateMatchingRoom');
    // The room and its identifier are real, so the entry request would seat the client if
    // registration were not checked.
    const requests = [
      ['RequestRandomMatch', { gameName: game }],
      ['RequestCreateMatchingRoom', { gameName: game }],
      ['RequestEnterMatchingRoom', { password, gameName: game }],
      ['RequestRoomInfo'],
      ['RequestMemoryGameStart'],
      ['RequestReversiCommand', JSON.stringify({ x: 2, z: 4, rating: 1500, turn: 0 })],
      ['RequestCommand', JSON.stringify({ rating: 1500, command: 1 })],
      ['RequestLeaveMatchingRoom'],
    ];
    for (const c of [stranger, ...refused]) {
      // Remembers how much had already arrived, so the earlier registration answers are not
      // counted below.
      const seen = c.received.length;
      // Requests without an argument are emitted bare, because an explicit undefined would be sent
      // as null.
      for (const [event, arg] of requests) (arg === undefined ? c.emit(event) : c.emit(event, arg));
      // Sent last as a marker: when its answer arrives, any answer given to the earlier requests
      // should stand before it in the list.
      c.emit('RequestAddNewPlayer', { version: '2', name: 'Probe' });
      await c.next('ResponseAddNewPlayer');
      assert.deepEqual(c.received.slice(seen).map((e) => e.event), ['ResponseAddNewPlayer'], 'only the registration was answered');
    }
    await player.sync();
    assert.equal(player.pending('NotifyReadyPasswordMatch'), 0, 'nobody entered the room');
    // Registered now (the probe above was accepted), the same client may enter.
    stranger.emit('RequestEnterMatchingRoom', { password, gameName: game });
    await Promise.all([stranger.nextArgs('NotifyReadyPasswordMatch'), player.nextArgs('NotifyReadyPasswordMatch')]);
  });
});

test('dropped input is logged a few lines per interval, with a count of the rest', { timeout: 15000 }, async () => {
  const lines = [];
  // Errors and warnings land in one list, so the test does not depend on which level is used.
  const log = { error: (m) => lines.push(m), warn: (m) => lines.push(m), info: () => {}, debug: () => {} };
  await withServer({ log, limits: { droppedLinesPerInterval: 5, droppedLogIntervalMs: 300 } }, async (server, open) => {
    const noisy = await open();
    // A lone brace is not valid JSON, so each of the hundred is dropped and counted.
    for (let i = 0; i < 100; i++) noisy.emit('RequestReversiCommand', '{');
    await noisy.sync();
    assert.equal(server.service.counters.dropped, 100);
    // Outlasts the 300 ms interval, after which the summary is written.
    await sleep(500);
    // The counter above has all 100, but only 5 are written out, leaving 95 for the summary. That
    // line starts with its number, so this filter does not count it.
    assert.equal(lines.filter((l) => l.startsWith('dropped')).length, 5);
    assert.ok(lines.includes('95 more lines of dropped input suppressed in the last 0.3 s'), lines.join('\n'));
  });
});
