// Test harness: a server on a free loopback port and socket.io clients that keep every event
// they receive, so tests can await the next one of a name or check that none is pending.
import { before, after } from 'node:test';
import { io } from 'socket.io-client';
import { startServer } from '../src/server.mjs';
import { createLogger } from '../src/log.mjs';
import { startRedis } from './redis.mjs';

export const EVENT_TIMEOUT_MS = 3000;

/** Limits far above what the tests send, so only the tests of a limit meet one. */
export const ROOMY_LIMITS = Object.freeze({ eventsPerSecond: 10000, eventBurst: 10000, maxPendingEvents: 10000, maxConnectionsPerAddress: 10000, maxTcpPerAddress: 10000, maxHalfOpenPerAddress: 10000, entryFreeFailures: 10000 });

export function startTestServer({ limits, ...options } = {}) {
  return startServer({
    host: '127.0.0.1',
    port: 0,
    log: createLogger(process.env.LOG_LEVEL ?? 'silent'),
    limits: { ...ROOMY_LIMITS, ...limits },
    ...options,
  });
}

export class TestClient {
  #queues = new Map();
  #waiters = new Map();
  /** Every event received, in order: { event, args }. */
  received = [];

  constructor(socket) {
    this.socket = socket;
    socket.onAny((event, ...args) => {
      this.received.push({ event, args });
      const waiting = this.#waiters.get(event);
      if (waiting?.length) waiting.shift()(args);
      else this.#queue(event).push(args);
    });
  }

  get id() {
    return this.socket.id;
  }

  #queue(event) {
    if (!this.#queues.has(event)) this.#queues.set(event, []);
    return this.#queues.get(event);
  }

  emit(event, ...args) {
    this.socket.emit(event, ...args);
  }

  /** The arguments of the next event of that name (received earlier or later). */
  nextArgs(event, timeoutMs = EVENT_TIMEOUT_MS) {
    const queued = this.#queue(event);
    if (queued.length) return Promise.resolve(queued.shift());
    return new Promise((resolve, reject) => {
      const timer = setTimeout(() => {
        const list = this.#waiters.get(event);
        list.splice(list.indexOf(done), 1);
        reject(new Error(`no "${event}" within ${timeoutMs} ms`));
      }, timeoutMs);
      const done = (args) => {
        clearTimeout(timer);
        resolve(args);
      };
      if (!this.#waiters.has(event)) this.#waiters.set(event, []);
      this.#waiters.get(event).push(done);
    });
  }

  /** The single argument of the next event of that name. */
  async next(event, timeoutMs) {
    return (await this.nextArgs(event, timeoutMs))[0];
  }

  /** The next event of that name, its record text parsed. */
  async nextRecord(event, timeoutMs) {
    const arg = await this.next(event, timeoutMs);
    if (typeof arg !== 'string') throw new Error(`"${event}" carried ${JSON.stringify(arg)}, not record text`);
    return JSON.parse(arg);
  }

  /** How many events of that name arrived and were not taken yet. */
  pending(event) {
    return this.#queue(event).length;
  }

  /**
   * Resolves once the server has handled everything this client sent before: the server
   * answers in order, so whatever an earlier request caused has arrived by then.
   */
  async sync() {
    this.emit('RequestRoomInfo');
    await this.next('ResponseRoomInfo');
  }

  close() {
    this.socket.disconnect();
  }
}

/** A connected client, registered unless `register: false` is given. */
export async function connect(port, { register = true, ...options } = {}) {
  const socket = io(`http://127.0.0.1:${port}`, { forceNew: true, reconnection: false, timeout: EVENT_TIMEOUT_MS, ...options });
  const client = new TestClient(socket);
  await new Promise((resolve, reject) => {
    socket.once('connect', resolve);
    socket.once('connect_error', reject);
  });
  if (register) {
    client.emit('RequestReversiAddNewPlayer', { version: '1', name: 'Tester' });
    const answer = await client.next('ResponseReversiAddNewPlayer');
    if (answer !== 0) throw new Error(`registration answered ${answer}`);
  }
  return client;
}

let gameCounter = 0;
/** A game name of its own, so that tests sharing a server do not pair with each other. */
export function uniqueGameName() {
  return `TestGame${process.pid}-${++gameCounter}`;
}

/** Two clients paired at random and told their sides; `dark` moves first. With two ports, one client on each. */
export async function startedMatch(port, otherPort = port) {
  return pairAndStart(await connect(port), await connect(otherPort));
}

/** Two connected clients paired at random with each other and told their sides, as startedMatch. */
export async function pairAndStart(a, b) {
  const gameName = uniqueGameName();
  a.emit('RequestRandomMatch', { gameName });
  b.emit('RequestRandomMatch', { gameName });
  await Promise.all([a.nextArgs('NotifyReadyRandomMatch'), b.nextArgs('NotifyReadyRandomMatch')]);
  a.emit('RequestMemoryGameStart');
  b.emit('RequestMemoryGameStart');
  const [sa, sb] = await Promise.all([a.nextRecord('ResponseMemoryGameStart'), b.nextRecord('ResponseMemoryGameStart')]);
  const [dark, light] = sa.turn === 0 ? [a, b] : [b, a];
  return { dark, light, seeds: [sa.seed, sb.seed], sides: [sa.turn, sb.turn], close: () => (a.close(), b.close()) };
}

/** Record text of a move. */
export function moveText(x, z, turn, rating = 1500.5) {
  return JSON.stringify({ x, z, rating, turn });
}

/**
 * One server for the tests of a file: started before them, closed after them together with
 * every client and match made through the fixture. With MATCH_STORE=redis in the environment
 * the server keeps its match state in a redis-server of the file's own.
 */
export function useServer(options = {}) {
  const open = [];
  let starting = null;
  let redis = null;
  const start = async () => {
    if (process.env.MATCH_STORE === 'redis') redis = await startRedis();
    return startTestServer({ ...(redis ? { redisUrl: redis.url } : {}), ...options });
  };
  // Started by whichever hook or test needs it first; node runs a file's hooks in its own order.
  const ready = () => (starting ??= start().then((server) => (fixture.server = server)));
  const fixture = {
    server: null,
    get port() {
      return fixture.server.port;
    },
    async client(clientOptions) {
      await ready();
      const c = await connect(fixture.port, clientOptions);
      open.push(c);
      return c;
    },
    async match() {
      await ready();
      const m = await startedMatch(fixture.port);
      open.push(m);
      return m;
    },
  };
  before(ready);
  after(async () => {
    for (const c of open) c.close();
    if (starting) await (await starting).close();
    await redis?.stop();
  });
  return fixture;
}

/** The port a spawned server prints on its "listening on" line; rejects if it exits first. */
export function listeningPort(child, stderr = () => '') {
  return new Promise((resolve, reject) => {
    let out = '';
    child.stdout.on('data', (chunk) => {
      out += chunk;
      const found = /listening on http:\/\/127\.0\.0\.1:(\d+)/.exec(out);
      if (found) resolve(Number(found[1]));
    });
    child.once('exit', (code) => {
      const err = stderr();
      reject(new Error(err ? `exited with ${code}: ${err}` : `exited with ${code}`));
    });
  });
}
