// The server as a service: health and figures over HTTP, draining on SIGTERM, workers started
// again later each time they keep dying, and logs that a flood of requests cannot fill.
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { spawn } from 'node:child_process';
import { connect as tcp } from 'node:net';
import { get } from 'node:http';
import { fileURLToPath } from 'node:url';
import { startTestServer, connect, startedMatch, moveText, listeningPort } from '../testing/harness.mjs';
import { startRedis, haveRedis } from '../testing/redis.mjs';
import { startHouseAdServer } from '../src/houseAdServer.mjs';
import { NODE_FLAGS, NODE_ENV } from '../src/runtime.mjs';
import { readFileSync } from 'node:fs';

const MAIN = fileURLToPath(new URL('../src/main.mjs', import.meta.url));
const CLUSTER = fileURLToPath(new URL('../src/cluster.mjs', import.meta.url));
const sleep = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

/** The value of one sample in Prometheus text, or undefined. */
function sample(text, name) {
  // A labelled sample is asked for with its labels in the name, as
  // 'mofuru_inputs_dropped_total{reason="malformed"}'. The space after the name keeps a longer
  // name that begins the same from matching.
  const line = text.split('\n').find((l) => l.startsWith(name + ' ') || l.startsWith(name + '{') && l.includes('} ') && l.split(' ')[0] === name);
  // The value follows the last space, so a space inside a label does no harm:
  // 'mofuru_players_connected 2' gives 2.
  return line === undefined ? undefined : Number(line.slice(line.lastIndexOf(' ') + 1));
}

test('every start script and the systemd unit give Node the memory settings the cluster gives its workers', () => {
  const read = (path) => readFileSync(fileURLToPath(new URL(path, import.meta.url)), 'utf8');
  const { scripts } = JSON.parse(read('../package.json'));
  const unit = read('../deploy/mofuru-match.service');
  // Of the unit, just the lines that take effect count, so a setting named in a remark there does
  // not pass. Joining them with spaces lets the checks below treat all four texts alike.
  const starts = [
    ['npm start', scripts.start],
    ['npm run start:prod', scripts['start:prod']],
    ['npm run cluster', scripts.cluster],
    ['the unit', unit.split('\n').filter((l) => /^(ExecStart|Environment)=/.test(l)).join(' ')],
  ];
  for (const [name, text] of starts) {
    // Compared as whole words, since a flag with a longer number would contain the shorter one.
    for (const flag of NODE_FLAGS) assert.ok(text.split(/\s+/).includes(flag), `${name} lacks ${flag}`);
    // Accepts both KEY=value and the shell default KEY=${KEY:-value}; the closing \b keeps a value
    // of 2 from matching 20.
    for (const [key, value] of Object.entries(NODE_ENV)) assert.match(text, new RegExp(`${key}=(\\$\\{${key}:-)?${value}\\b`), `${name} lacks ${key}`);
  }
});

test('GET /metrics counts players, matches, moves, refusals and drops beside the process figures', { timeout: 15000 }, async () => {
  const server = await startTestServer();
  try {
    const m = await startedMatch(server.port);
    m.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
    // Waiting for the opponent's copy proves the move was relayed before the figures are read.
    await m.light.next('NotifyReversiCommand');
    m.dark.emit('RequestReversiCommand', '{');
    // The broken record brings no event to wait for. The server answers in order, so the reply to
    // this later request shows that the record was handled and counted.
    await m.dark.sync();
    const abuser = await connect(server.port, { transports: ['websocket'] });
    // Listening starts before the write, or a quick close could be missed and the test would hang
    // until its timeout.
    const closed = new Promise((resolve) => abuser.socket.io.engine.once('close', resolve));
    // Written straight to the engine, past the client library: a Socket.IO CONNECT packet (type 0)
    // for the namespace /nowhere.
    abuser.socket.io.engine.write('0/nowhere,');
    await closed;
    const res = await fetch(`http://127.0.0.1:${server.port}/metrics`);
    assert.equal(res.status, 200);
    assert.match(res.headers.get('content-type'), /^text\/plain; version=0\.0\.4/);
    const text = await res.text();
    // The third client had registered too, so 2 also shows that its closed connection no longer
    // counts.
    assert.equal(sample(text, 'mofuru_players_connected'), 2);
    assert.equal(sample(text, 'mofuru_matches_in_play'), 1);
    assert.equal(sample(text, 'mofuru_rooms_open'), 1);
    assert.equal(sample(text, 'mofuru_players_waiting'), 0);
    assert.equal(sample(text, 'mofuru_moves_relayed_total'), 1);
    assert.equal(sample(text, 'mofuru_connections_refused_total{reason="namespace"}'), 1);
    assert.equal(sample(text, 'mofuru_inputs_dropped_total{reason="malformed"}'), 1);
    for (const name of ['process_cpu_user_seconds_total', 'process_resident_memory_bytes', 'nodejs_eventloop_lag_p99_seconds']) {
      // A missing sample comes back as undefined, which Number.isFinite turns down.
      assert.ok(Number.isFinite(sample(text, name)), `${name} missing`);
    }
    m.close();
  } finally {
    await server.close();
  }
});

/** A server process of its own; resolves to { child, port, exited, stderr() }. */
async function spawnServer(script, env) {
  let err = '';
  // Order decides here: a test's own env overrides these defaults, and the defaults override what
  // the test process inherited.
  const child = spawn(process.execPath, [script], {
    env: { ...process.env, PORT: '0', LOG_LEVEL: 'info', ADMIN_TOKEN: '', ...env },
    stdio: ['ignore', 'pipe', 'pipe'],
  });
  // Reading all along also keeps the pipe from filling up, which could block the child.
  child.stderr.on('data', (c) => (err += c));
  // Attached before the port is awaited, so an early exit is not missed. The code is null when a
  // signal ended the process.
  const exited = new Promise((resolve) => child.once('exit', (code) => resolve(code)));
  const port = await listeningPort(child, () => err);
  return { child, port, exited, stderr: () => err };
}

/** The status of a GET on a connection of its own. */
function freshGet(port, path) {
  return new Promise((resolve, reject) => {
    // Without an agent no socket is reused, so ten calls make ten TCP connections; fetch could
    // send them over one kept alive.
    get({ host: '127.0.0.1', port, path, agent: false }, (res) => {
      // The body has to be consumed, or the response never ends and its socket stays open.
      res.resume();
      resolve(res.statusCode);
    }).once('error', reject);
  });
}

/** A raw TCP connection that never sends a byte; resolves `gone` once the server closes it. */
function silentConnection(port) {
  const socket = tcp({ port, host: '127.0.0.1' });
  const gone = new Promise((resolve) => socket.once('close', resolve));
  // A reset raises 'error', which would throw without a listener. 'close' follows it, so `gone`
  // resolves after a reset as after an orderly end.
  socket.on('error', () => {});
  return { socket, gone, opened: new Promise((resolve) => socket.once('connect', resolve)) };
}

test('SIGTERM: health says draining, newcomers are refused, idle players go at once, a match in play may run until DRAIN_SECONDS', { timeout: 20000 }, async () => {
  // The request timeout lies far beyond the test's length, so when the silent connection closes,
  // draining must have closed it.
  const server = await spawnServer(MAIN, { DRAIN_SECONDS: '2', REQUEST_TIMEOUT: '30000' });
  try {
    const silent = silentConnection(server.port);
    await silent.opened;
    const idle = await connect(server.port);
    const m = await startedMatch(server.port);
    // Registered before the signal goes out, since the disconnect may follow it at once.
    const idleGone = new Promise((resolve) => idle.socket.once('disconnect', resolve));
    const sentAt = Date.now();
    server.child.kill('SIGTERM');
    assert.equal((await idle.nextRecord('NotifyMaintenance')).maintenance_switch, true);
    await idleGone;
    await silent.gone;
    // One second is half of DRAIN_SECONDS, so neither connection can have been held until the
    // deadline.
    assert.ok(Date.now() - sentAt < 1000, 'the idle ones were let go at once');
    // Health can still be asked because the match keeps the process up; with no match it would
    // have exited by now.
    const health = await fetch(`http://127.0.0.1:${server.port}/healthz`);
    assert.equal(health.status, 503);
    assert.deepEqual(await health.json(), { status: 'draining' });
    await assert.rejects(connect(server.port), 'a newcomer is refused');
    // The match goes on while the process drains.
    await m.light.next('NotifyMaintenance');
    m.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
    assert.equal(await m.light.next('NotifyReversiCommand'), moveText(2, 4, 0));
    // The players stay connected until after this, so it is the deadline that ends the process,
    // and still with code 0.
    assert.equal(await server.exited, 0);
    const took = Date.now() - sentAt;
    // For a drain of 2000 ms the lower bound leaves 200 ms of slack for timers; the upper one
    // allows for a slow machine.
    assert.ok(took > 1800 && took < 5000, `exited after ${took} ms`);
    m.close();
  } finally {
    if (server.child.exitCode === null) server.child.kill('SIGKILL');
  }
});

test('SIGTERM with no match in play exits at once, a connection that never sent a request included', { timeout: 15000 }, async () => {
  // With 30 s allowed for draining, an exit within 2 s shows that neither the idle player nor the
  // silent connection delayed it.
  const server = await spawnServer(MAIN, { DRAIN_SECONDS: '30', REQUEST_TIMEOUT: '30000' });
  try {
    const silent = silentConnection(server.port);
    await silent.opened;
    const idle = await connect(server.port);
    const sentAt = Date.now();
    server.child.kill('SIGTERM');
    assert.equal(await server.exited, 0);
    assert.ok(Date.now() - sentAt < 2000, `exited after ${Date.now() - sentAt} ms`);
    idle.close();
    silent.socket.destroy();
  } finally {
    if (server.child.exitCode === null) server.child.kill('SIGKILL');
  }
});

const skipRedis = haveRedis() ? false : 'redis-server is not installed (scripts/setup-system.sh installs it)';

test('a cluster worker that keeps dying is started again later each time', { skip: skipRedis, timeout: 30000 }, async () => {
  const redis = await startRedis();
  const token = 'backoff-token';
  // ADMIN_PORT 0 gives each new worker another port, hence the search of the log below. The limit
  // of 4 connections is what the ten requests further down would hit if closed ones stayed
  // counted.
  const server = await spawnServer(CLUSTER, { REDIS_URL: redis.url, WORKERS: '1', ADMIN_TOKEN: token, ADMIN_PORT: '0', MAX_TCP_PER_ADDRESS: '4' });
  try {
    // The whole log is searched again at each call, so entry n - 1 belongs to the nth worker
    // started.
    const adminPorts = () => [...server.stderr().matchAll(/admin endpoint on http:\/\/127\.0\.0\.1:(\d+)/g)].map((found) => Number(found[1]));
    const delays = () => [...server.stderr().matchAll(/starting another in (\d+) ms/g)].map((found) => Number(found[1]));
    for (let round = 1; round <= 3; round++) {
      while (adminPorts().length < round) await sleep(20);
      // The pid has to come from the worker itself: server.child is the primary, whose death would
      // end the cluster.
      const stats = await (await fetch(`http://127.0.0.1:${adminPorts()[round - 1]}/stats`, { headers: { authorization: `Bearer ${token}` } })).json();
      process.kill(stats.pid, 'SIGKILL');
      // The next round starts after this death is logged, so the delays line up one to one with
      // the kills.
      while (delays().length < round) await sleep(20);
    }
    assert.deepEqual(delays(), [250, 500, 1000]);
    // Health and the figures answer on the cluster's port, the figures summed over the workers.
    while (adminPorts().length < 4) await sleep(20);
    // The primary hands connections on: it must not count them as its own for ever.
    for (let i = 0; i < 10; i++) assert.equal(await freshGet(server.port, '/healthz'), 200, `connection ${i + 1}`);
    const metrics = await (await fetch(`http://127.0.0.1:${server.port}/metrics`)).text();
    assert.equal(sample(metrics, 'mofuru_players_connected'), 0);
  } finally {
    server.child.kill('SIGTERM');
    // Redis is stopped after the cluster has exited, so no process of it loses its store while
    // still running.
    await server.exited;
    await redis.stop();
  }
});

test('the house-ad service logs a few request lines per interval and a count of the rest', { timeout: 15000 }, async () => {
  const lines = [];
  const log = { error: (l) => lines.push(l), warn: (l) => lines.push(l), info: (l) => lines.push(l), debug: () => {} };
  const apps = [{ bundle_identifier: 'a.b', is_open: '1', text: {} }, { bundle_identifier: 'c.d', is_open: '1', text: {} }];
  const ads = await startHouseAdServer({ port: 0, apps, log, limits: { droppedLinesPerInterval: 5, droppedLogIntervalMs: 300 } });
  try {
    for (let i = 0; i < 60; i++) assert.equal((await fetch(`http://127.0.0.1:${ads.port}/appinfo?bundle_identifier=a.b`)).status, 200);
    // Longer than the 300 ms interval, so the line with the count has been written.
    await sleep(400);
    assert.equal(lines.filter((l) => l.startsWith('appinfo')).length, 5);
    // 60 requests less the 5 logged leave 55, and 300 ms is printed as 0.3 s.
    assert.ok(lines.includes('55 more lines of requests suppressed in the last 0.3 s'), lines.join('\n'));
  } finally {
    await ads.close();
  }
});

test('the admin endpoint logs a few refusals per interval and a count of the rest', { timeout: 15000 }, async () => {
  const lines = [];
  const log = { error: (l) => lines.push(l), warn: (l) => lines.push(l), info: () => {}, debug: () => {} };
  const server = await startTestServer({ adminToken: 'right', log, limits: { droppedLinesPerInterval: 5, droppedLogIntervalMs: 300 } });
  try {
    for (let i = 0; i < 40; i++) {
      const res = await fetch(`http://127.0.0.1:${server.adminPort}/stats`, { headers: { authorization: 'Bearer wrong' } });
      assert.equal(res.status, 401);
    }
    await sleep(400);
    assert.equal(lines.filter((l) => l.startsWith('admin request refused')).length, 5);
    // 40 refusals less the 5 logged leave 35.
    assert.ok(lines.includes('35 more lines of refused admin requests suppressed in the last 0.3 s'), lines.join('\n'));
  } finally {
    await server.close();
  }
});

test('the house-ad service resets a connection that sends no complete request and serves the others', { timeout: 10000 }, async () => {
  const apps = [{ bundle_identifier: 'a.b', is_open: '1', text: {} }, { bundle_identifier: 'c.d', is_open: '1', text: {} }];
  // The four silent connections below use up this limit of 4 exactly, so the request at the end
  // also shows that their places were given back.
  const ads = await startHouseAdServer({ port: 0, apps, log: { error() {}, warn() {}, info() {}, debug() {} }, limits: { requestTimeoutMs: 300, maxHalfOpenPerAddress: 4 } });
  try {
    const silent = Array.from({ length: 4 }, () => silentConnection(ads.port));
    await Promise.all(silent.map((c) => c.opened));
    const started = Date.now();
    await Promise.all(silent.map((c) => c.gone));
    assert.ok(Date.now() - started < 2000, `closed after ${Date.now() - started} ms`);
    assert.equal((await fetch(`http://127.0.0.1:${ads.port}/appinfo?bundle_identifier=a.b`)).status, 200);
  } finally {
    await ads.close();
  }
});
