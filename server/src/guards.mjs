// What keeps one client from taking the server down: limits per connection and per remote
// address, the cost of wrong room identifiers, and log lines that cannot flood the disk.

import { readFileSync } from 'node:fs';

const sleep = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

/** Defaults of the limits; every one can be set through startServer's `limits` option. */
export const DEFAULT_LIMITS = Object.freeze({
  /**
   * Events a connection may send per second on average, and in one burst: far above a person's
   * play, enough for two computer players answering each other at once.
   */
  eventsPerSecond: 50,
  eventBurst: 200,
  /**
   * Events all the sessions of one address may send per second together, and in one burst:
   * room for the most sessions one address may open, each playing far faster than a person,
   * not for dozens of sessions each near its own budget. It bounds the work one address can
   * make a process do: at 500 a second, 40 addresses kept one process busy all the time.
   * Past it, the session of that address that sent the most of late is closed.
   */
  eventsPerSecondPerAddress: 200,
  eventBurstPerAddress: 800,
  /** Requests of one connection waiting to be handled. */
  maxPendingEvents: 64,
  /**
   * Bytes a connection may have waiting to be sent to it, and messages: a small message waiting
   * costs the server far more than its bytes, and a client that reads never has many waiting.
   */
  maxBufferedBytes: 256 * 1024,
  maxBufferedPackets: 128,
  /** Engine.IO sessions open at once from one remote address. */
  maxConnectionsPerAddress: 32,
  /** TCP connections open at once from one address, and those of them without a complete request yet. */
  maxTcpPerAddress: 64,
  maxHalfOpenPerAddress: 32,
  /** TCP connections open at once in all; 0: the open-file limit less a reserve. */
  maxTcpConnections: 0,
  /**
   * Connections kept free below that cap for newcomers: once fewer are left, each new connection
   * costs the oldest sessions that have not registered. 0: a twentieth of the cap (32 to 1024).
   */
  sessionHeadroom: 0,
  /** How long a session may stay without sending its registration, and how many may at once. */
  unregisteredTimeoutMs: 60000,
  maxUnregisteredSessions: 8192,
  /**
   * How long a new TCP connection may take to send a complete request (a client starved for a
   * moment must still make it), and an HTTP connection may sit idle between requests.
   */
  requestTimeoutMs: 5000,
  idleTimeoutMs: 4000,
  /** Largest single message; every message of the protocol fits in a small part of it. */
  maxMessageBytes: 64 * 1024,
  /** Bytes of binary attachments received and not yet complete, per session and per address. */
  maxAttachmentBytes: 64 * 1024,
  maxAttachmentBytesPerAddress: 256 * 1024,
  /** Namespace joins one connection may make: the game makes two, and again after leaving one. */
  maxNamespaceJoins: 16,
  /** Sessions of one address closed for abuse, and still owing, after which the address opens no new one. */
  abusiveSessionsToBlock: 3,
  /** How long a closed abusive session has to read its closing packet before its connections are reset. */
  resetGraceMs: 200,
  /** Connections the kernel may hold for the server to accept: bursts of new ones are not dropped unseen (the system's somaxconn caps it). */
  listenBacklog: 4096,
  /** Time from the transport handshake to joining the default namespace. */
  connectTimeoutMs: 5000,
  /** Failed room entries before attempts wait; the first wait, doubled per failure up to the longest. */
  entryFreeFailures: 3,
  entryDelayMs: 1000,
  entryMaxDelayMs: 30000,
  /** How long failures of one address are remembered. */
  entryWindowMs: 10 * 60 * 1000,
  /** Dropped-input log lines written per interval; the rest are counted. */
  droppedLinesPerInterval: 20,
  droppedLogIntervalMs: 10000,
});

/**
 * The limits of one of `workers` processes sharing a port. Connections are dealt out in turn, so
 * an address's sessions spread evenly over the processes; splitting its event budget the same
 * way gives the address what the setting says however many processes there are.
 */
export function workerLimits(limits, workers) {
  const all = { ...DEFAULT_LIMITS, ...limits };
  const split = (n) => Math.max(1, Math.ceil(n / workers));
  return {
    ...limits,
    eventsPerSecondPerAddress: split(all.eventsPerSecondPerAddress),
    eventBurstPerAddress: split(all.eventBurstPerAddress),
    maxUnregisteredSessions: split(all.maxUnregisteredSessions),
  };
}

/** A token bucket: `take()` is false once the connection sends faster than allowed. */
export class EventRate {
  #tokens;
  #last = performance.now();

  constructor(perSecond, burst) {
    this.perSecond = perSecond;
    this.burst = burst;
    this.#tokens = burst;
  }

  /** The tokens there are now. */
  level() {
    const now = performance.now();
    this.#tokens = Math.min(this.burst, this.#tokens + ((now - this.#last) / 1000) * this.perSecond);
    this.#last = now;
    return this.#tokens;
  }

  take(cost = 1) {
    if (this.level() < cost) return false;
    this.#tokens -= cost;
    return true;
  }

  /** Owes a whole burst: nothing is let through until it has been earned back. */
  penalize() {
    this.level();
    this.#tokens = -this.burst;
  }
}

/**
 * The packet budgets of connections, by remote address. A connection that closes leaves its
 * budget behind until it has filled up again, and the next connection from that address takes
 * the emptiest one left: reconnecting does not buy a fresh budget, while players sharing an
 * address who keep within their own budget are not held back by one who does not.
 */
export class BudgetBook {
  #left = new Map();

  constructor(perSecond, burst) {
    this.perSecond = perSecond;
    this.burst = burst;
  }

  /** A budget for a new connection from `address`. */
  open(address) {
    const left = this.#left.get(address);
    if (!left) return new EventRate(this.perSecond, this.burst);
    let emptiest = null;
    for (const budget of left) {
      const level = budget.level();
      if (level >= this.burst) left.delete(budget);
      // One still owed stays here, keeping the address blocked, whoever got in meanwhile.
      else if (level >= 0 && (!emptiest || level < emptiest.level())) emptiest = budget;
    }
    if (emptiest) left.delete(emptiest);
    if (left.size === 0) this.#left.delete(address);
    return emptiest ?? new EventRate(this.perSecond, this.burst);
  }

  /** Keeps the budget of a closed connection from `address` while it is not full. */
  close(address, budget) {
    if (budget.level() >= this.burst) return;
    if (!this.#left.has(address)) this.#left.set(address, new Set());
    this.#left.get(address).add(budget);
    // Forgotten once full again; by then a fresh one is the same.
    const fullInMs = ((this.burst - budget.level()) / this.perSecond) * 1000 + 10;
    setTimeout(() => {
      const left = this.#left.get(address);
      left?.delete(budget);
      if (left?.size === 0) this.#left.delete(address);
    }, fullInMs).unref();
  }

  /**
   * Whether `owedToBlock` sessions of `address` were closed for abuse and have not earned their
   * budgets back: until then the address opens no new session, each of which would cost a
   * handshake. One is not enough: players sharing the address with one who misbehaved get in.
   */
  blocked(address, owedToBlock = 1) {
    const left = this.#left.get(address);
    if (!left) return false;
    let owed = 0;
    for (const budget of left) if (budget.level() < 0) owed++;
    return owed >= owedToBlock;
  }

  /** Addresses with budgets kept (for the tests and the figures). */
  get size() {
    return this.#left.size;
  }
}

/**
 * Closes a TCP connection with a reset: the kernel drops what it still holds to send and the
 * peer's unread data with it, where a graceful close would keep both for a peer that never reads.
 */
export function resetSocket(socket) {
  if (!socket || socket.destroyed) return;
  if (typeof socket.resetAndDestroy === 'function' && socket._handle) socket.resetAndDestroy();
  else socket.destroy();
}

/**
 * Closes an Engine.IO session and, `graceMs` later, resets every TCP connection it held: time
 * for a peer that reads to see the closing packets, none for the kernel to keep a non-reader's.
 */
export function resetSession(conn, graceMs = 0) {
  const transport = conn.transport;
  const sockets = [...new Set([conn.request?.socket, transport?.socket?._socket, transport?.req?.socket, transport?.dataReq?.socket])];
  const reset = () => sockets.forEach(resetSocket);
  if (graceMs === 0) reset();
  // Discarding what waits to be sent: a peer that does not read would hold the close up for ever.
  if (conn.readyState !== 'closed') conn.close(true);
  if (graceMs > 0) setTimeout(reset, graceMs).unref();
}

/** The open-file limit of this process, or null where it cannot be read. */
function openFileLimit() {
  try {
    const line = /Max open files\s+(\d+)/.exec(readFileSync('/proc/self/limits', 'utf8'));
    return line ? Number(line[1]) : null;
  } catch {
    return null;
  }
}

/**
 * Guards an HTTP server below every request: TCP connections per address and in all, the ones
 * without a complete request yet per address, a short time for the first request and between
 * requests. Whatever it turns away or times out is reset. `refused(reason, address)` hears of
 * each. Call drain() to reset the connections that carry no request.
 */
export class ConnectionGate {
  #open = new AddressCounter();
  #halfOpen = new AddressCounter();
  #sockets = new Map();
  #total = 0;
  #draining = false;

  /**
   * With `firstData`, a connection is let go of once its first bytes arrive, for a server that
   * hands connections on to other processes (a cluster's primary) and never sees their requests.
   * With `pressure(n)`, the server is asked to free `n` connections once the headroom below the
   * cap is used up, before anyone is refused.
   */
  constructor(http, limit, refused = () => {}, { firstData = false, pressure = null } = {}) {
    this.limit = limit;
    this.refused = refused;
    this.firstData = firstData;
    this.pressure = pressure;
    const fileLimit = openFileLimit();
    this.maxTotal = limit.maxTcpConnections > 0 ? limit.maxTcpConnections : fileLimit ? Math.max(64, fileLimit - 256) : Infinity;
    this.headroom = limit.sessionHeadroom > 0 ? limit.sessionHeadroom : Math.min(1024, Math.max(32, Math.floor(this.maxTotal / 20)));
    http.requestTimeout = Math.max(limit.requestTimeoutMs * 3, 10000);
    http.headersTimeout = Math.min(http.requestTimeout, limit.requestTimeoutMs + 1000);
    // Node's own keep-alive close comes after this gate's reset.
    http.keepAliveTimeout = limit.idleTimeoutMs + 1000;
    http.on('connection', (socket) => this.#admit(socket));
    http.on('request', (req, res) => this.#busy(req.socket, res));
    http.on('upgrade', (req, socket) => this.#upgraded(socket));
  }

  get connections() {
    return this.#total;
  }

  #admit(socket) {
    const address = socket.remoteAddress ?? '';
    // Two freed for each one let in, so that the count sinks back below the headroom.
    if (this.pressure && this.#total >= this.maxTotal - this.headroom) this.pressure(2);
    const reason = this.#total >= this.maxTotal
        ? 'tcp-total'
        : this.#open.count(address) >= this.limit.maxTcpPerAddress
          ? 'tcp-per-address'
          : this.#halfOpen.count(address) >= this.limit.maxHalfOpenPerAddress
            ? 'half-open'
            : null;
    if (reason) {
      this.refused(reason, address);
      return resetSocket(socket);
    }
    const state = { address, halfOpen: true, timer: null, requests: 0 };
    this.#sockets.set(socket, state);
    this.#total++;
    this.#open.add(address);
    this.#halfOpen.add(address);
    this.#wait(socket, state, this.limit.requestTimeoutMs, 'no-request');
    const forget = () => {
      if (state.gone) return;
      state.gone = true;
      clearTimeout(state.timer);
      this.#sockets.delete(socket);
      this.#total--;
      this.#open.remove(address);
      if (state.halfOpen) this.#halfOpen.remove(address);
    };
    // Handed on with its first bytes, the connection leaves this process without a 'close' here.
    if (this.firstData) socket.once('data', forget);
    socket.once('close', forget);
  }

  #wait(socket, state, ms, reason) {
    clearTimeout(state.timer);
    state.timer = setTimeout(() => {
      // An idle keep-alive connection is no refusal, only closed.
      if (reason !== 'idle') this.refused(reason, state.address);
      resetSocket(socket);
    }, ms).unref();
  }

  #settled(state) {
    clearTimeout(state.timer);
    state.timer = null;
    if (state.halfOpen) {
      state.halfOpen = false;
      this.#halfOpen.remove(state.address);
    }
  }

  #busy(socket, res) {
    const state = this.#sockets.get(socket);
    if (!state) return;
    this.#settled(state);
    state.requests++;
    // Idle again once the answer went out and no other request followed.
    res.once('close', () => {
      if (--state.requests === 0 && !socket.destroyed) this.#wait(socket, state, this.#draining ? 0 : this.limit.idleTimeoutMs, 'idle');
    });
  }

  #upgraded(socket) {
    const state = this.#sockets.get(socket);
    if (state) this.#settled(state);
  }

  /** Resets the connections that carry no request now; later idle ones go at once. */
  drain() {
    this.#draining = true;
    for (const [socket, state] of this.#sockets) {
      if (state.halfOpen || (state.requests === 0 && state.timer !== null)) {
        this.refused('draining', state.address);
        resetSocket(socket);
      }
    }
  }

  /** Resets every connection left. */
  resetAll() {
    for (const socket of [...this.#sockets.keys()]) resetSocket(socket);
  }
}

/**
 * What each Engine.IO session may send, looked at before socket.io decodes it: every packet
 * takes from the session's budget, namespace joins included, joins are few and for the
 * namespaces served only, and binary attachments announced but not complete count against the session's
 * and the address's limits. `abuse(reason)` is called once when the session oversteps.
 */
export class PacketGate {
  #pendingBytes = new Map();
  /** Per address: its shared budget and its open sessions, each with how much it sent of late. */
  #addresses = new Map();

  constructor(limit, namespaces, budgets) {
    this.limit = limit;
    this.namespaces = new Set(namespaces);
    this.budgets = budgets;
  }

  /**
   * Watches `conn` from `address`; returns the check of one received message (false: drop it)
   * and `abused()`, which charges the session for an abuse found elsewhere.
   */
  watch(conn, address, abuse) {
    const budget = this.budgets.open(address);
    const shared = this.#sharedBudget(address);
    const mine = { recent: 0, at: performance.now(), fail: null };
    shared.sessions.add(mine);
    /**
     * Takes one event from the address's budget; false when this session is the one to go. With
     * the budget spent, the session that sent the most of late goes, unless even it sent no
     * more than its share: then nobody at this address is the cause.
     */
    const takeShared = () => {
      const now = performance.now();
      const recent = (s) => s.recent * 0.5 ** ((now - s.at) / 1000);
      mine.recent = recent(mine) + 1;
      mine.at = now;
      if (shared.rate.take()) return true;
      let heaviest = mine;
      for (const s of shared.sessions) if (recent(s) > recent(heaviest)) heaviest = s;
      // What a session sending its share all the time counts with a half-life of one second.
      const share = shared.rate.perSecond / Math.LN2 / shared.sessions.size;
      if (recent(heaviest) <= share) return true;
      if (heaviest === mine) return false;
      heaviest.fail('address-rate');
      return true;
    };
    const attachments = { expected: 0, bytes: 0 };
    let joins = 0;
    let over = false;
    const release = () => {
      if (attachments.bytes === 0) return;
      const left = (this.#pendingBytes.get(address) ?? 0) - attachments.bytes;
      if (left > 0) this.#pendingBytes.set(address, left);
      else this.#pendingBytes.delete(address);
      attachments.bytes = 0;
    };
    let closed = false;
    const fail = (reason) => {
      if (!over) {
        over = true;
        budget.penalize();
        // Found after the session closed (a transport error closes it first): kept owed all the same.
        if (closed) this.budgets.close(address, budget);
        abuse(reason);
      }
      return false;
    };
    mine.fail = fail;
    const check = (data) => {
      if (over) return false;
      if (!takeShared()) return fail('address-rate');
      if (typeof data === 'string') {
        const type = data.charCodeAt(0) - 48;
        if (type === 0) {
          if (!budget.take()) return fail('rate');
          if (++joins > this.limit.maxNamespaceJoins) return fail('namespace');
          const comma = data.indexOf(',');
          const nsp = data[1] === '/' ? data.slice(1, comma < 0 ? undefined : comma) : '/';
          if (!this.namespaces.has(nsp)) return fail('namespace');
          return true;
        }
        if (!budget.take()) return fail('rate');
        if (type === 5 || type === 6) {
          if (attachments.expected > 0) return fail('attachment');
          const count = Number(/^[56](\d+)-/.exec(data)?.[1] ?? 0);
          attachments.expected = count;
        }
        return true;
      }
      if (!budget.take()) return fail('rate');
      const size = data?.byteLength ?? 0;
      if (attachments.expected === 0) return fail('attachment');
      attachments.bytes += size;
      const fromAddress = (this.#pendingBytes.get(address) ?? 0) + size;
      this.#pendingBytes.set(address, fromAddress);
      if (attachments.bytes > this.limit.maxAttachmentBytes || fromAddress > this.limit.maxAttachmentBytesPerAddress) return fail('attachment');
      if (--attachments.expected === 0) release();
      return true;
    };
    conn.on('packet', (packet) => {
      if (packet.type === 'message' || over) return;
      if (!takeShared()) fail('address-rate');
      else if (!budget.take()) fail('rate');
    });
    conn.once('close', () => {
      closed = true;
      shared.sessions.delete(mine);
      this.#forgetShared(address, shared);
      release();
      this.budgets.close(address, budget);
    });
    // Checked before socket.io's own listener sees the message.
    const emit = conn.emit;
    conn.emit = function (event, ...args) {
      if (event === 'data' && !check(args[0])) return false;
      return emit.call(this, event, ...args);
    };
    return { check, abused: (reason) => fail(reason) };
  }

  #sharedBudget(address) {
    let shared = this.#addresses.get(address);
    if (!shared) {
      shared = { rate: new EventRate(this.limit.eventsPerSecondPerAddress, this.limit.eventBurstPerAddress), sessions: new Set() };
      this.#addresses.set(address, shared);
    }
    return shared;
  }

  /** An address without sessions keeps its budget until it has filled up again: reconnecting buys nothing. */
  #forgetShared(address, shared) {
    if (shared.sessions.size > 0) return;
    const { perSecond, burst } = shared.rate;
    const fullInMs = ((burst - shared.rate.level()) / perSecond) * 1000;
    if (fullInMs <= 0) return void this.#addresses.delete(address);
    setTimeout(() => {
      if (this.#addresses.get(address) === shared && shared.sessions.size === 0) this.#addresses.delete(address);
    }, fullInMs + 10).unref();
  }

  /** Attachment bytes now held for `address`. */
  pendingBytes(address) {
    return this.#pendingBytes.get(address) ?? 0;
  }
}

const packetBytes = (packet) => (typeof packet.data === 'string' ? packet.data.length : (packet.data?.byteLength ?? 0)) + 1;

/**
 * Calls `exceeded(bytes)` once the bytes waiting for the client pass `limit`, or the packets
 * queued pass `maxPackets`: packets queued for a polling client that does not poll or for a
 * WebSocket whose kernel buffers are full, plus the bytes a WebSocket peer has not read yet.
 */
export function watchSendBuffer(conn, limit, exceeded, maxPackets = Infinity) {
  let queued = 0;
  let packets = 0;
  let fired = false;
  conn.on('packetCreate', (packet) => {
    queued += packetBytes(packet);
    packets++;
    const socketBuffered = conn.transport?.socket?.bufferedAmount ?? 0;
    if (!fired && (queued + socketBuffered > limit || packets > maxPackets)) {
      fired = true;
      exceeded(queued + socketBuffered);
    }
  });
  conn.on('flush', () => {
    queued = 0;
    packets = 0;
  });
}

/** Open connections per remote address. */
export class AddressCounter {
  #open = new Map();

  count(address) {
    return this.#open.get(address) ?? 0;
  }

  add(address) {
    this.#open.set(address, this.count(address) + 1);
  }

  remove(address) {
    const n = this.count(address) - 1;
    if (n > 0) this.#open.set(address, n);
    else this.#open.delete(address);
  }
}

/**
 * The remote address of a request: the socket's peer, or with `trustProxy` the client address
 * the load balancer put first in X-Forwarded-For.
 */
export function remoteAddress(req, trustProxy) {
  if (trustProxy) {
    const forwarded = req.headers['x-forwarded-for'];
    if (typeof forwarded === 'string' && forwarded.length > 0) return forwarded.split(',')[0].trim();
  }
  return req.socket?.remoteAddress ?? req.connection?.remoteAddress ?? '';
}

/**
 * Wrong room identifiers cost time. Each connection and each address may fail a few times;
 * after that every attempt waits first, twice as long per further failure. Failures of an
 * address are counted in the match store, so all server processes see the same figure.
 */
export class EntryLimiter {
  constructor({ store, freeFailures = DEFAULT_LIMITS.entryFreeFailures, delayMs = DEFAULT_LIMITS.entryDelayMs, maxDelayMs = DEFAULT_LIMITS.entryMaxDelayMs, windowMs = DEFAULT_LIMITS.entryWindowMs }) {
    Object.assign(this, { store, freeFailures, delayMs, maxDelayMs, windowMs });
  }

  /** The wait before an attempt from this client, in ms. */
  async delayFor(client) {
    const fromAddress = client.address ? await this.store.failures(`entry:${client.address}`) : 0;
    const over = Math.max(client.entryFailures, fromAddress) - this.freeFailures;
    return over < 0 ? 0 : Math.min(this.maxDelayMs, this.delayMs * 2 ** Math.min(over, 20));
  }

  async waitBeforeAttempt(client) {
    const ms = await this.delayFor(client);
    if (ms > 0) await sleep(ms);
  }

  async failed(client) {
    client.entryFailures++;
    if (client.address) await this.store.countFailure(`entry:${client.address}`, this.windowMs);
  }
}

/**
 * A log function that writes at most `perInterval` lines per interval; the lines past that are
 * counted and the count is written once the interval is over.
 */
export function throttledLog(write, { perInterval = DEFAULT_LIMITS.droppedLinesPerInterval, intervalMs = DEFAULT_LIMITS.droppedLogIntervalMs, what = 'dropped input' } = {}) {
  let written = 0;
  let suppressed = 0;
  let timer = null;
  const endInterval = () => {
    timer = null;
    if (suppressed > 0) write(`${suppressed} more lines of ${what} suppressed in the last ${intervalMs / 1000} s`);
    written = 0;
    suppressed = 0;
  };
  const throttled = (message) => {
    timer ??= setTimeout(endInterval, intervalMs).unref();
    if (written < perInterval) {
      written++;
      write(message);
    } else {
      suppressed++;
    }
  };
  throttled.flush = () => {
    if (timer) clearTimeout(timer);
    endInterval();
  };
  return throttled;
}
