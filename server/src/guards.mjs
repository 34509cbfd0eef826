// What keeps one client from taking the server down: limits per connection and per remote
// address, the cost of wrong room identifiers, and log lines that cannot flood the disk.

const sleep = (ms) => new Promise((resolve) => setTimeout(resolve, ms));

/** Defaults of the limits; every one can be set through startServer's `limits` option. */
export const DEFAULT_LIMITS = Object.freeze({
  /**
   * Events a connection may send per second on average, and in one burst: far above a person's
   * play, enough for two computer players answering each other at once.
   */
  eventsPerSecond: 50,
  eventBurst: 200,
  /** Requests of one connection waiting to be handled. */
  maxPendingEvents: 64,
  /** Bytes a connection may have waiting to be sent to it. */
  maxBufferedBytes: 256 * 1024,
  /** Connections open at once from one remote address. */
  maxConnectionsPerAddress: 32,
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

/** A token bucket: `take()` is false once the connection sends faster than allowed. */
export class EventRate {
  #tokens;
  #last = performance.now();

  constructor(perSecond, burst) {
    this.perSecond = perSecond;
    this.burst = burst;
    this.#tokens = burst;
  }

  take() {
    const now = performance.now();
    this.#tokens = Math.min(this.burst, this.#tokens + ((now - this.#last) / 1000) * this.perSecond);
    this.#last = now;
    if (this.#tokens < 1) return false;
    this.#tokens -= 1;
    return true;
  }
}

const packetBytes = (packet) => (typeof packet.data === 'string' ? packet.data.length : (packet.data?.byteLength ?? 0)) + 1;

/**
 * Calls `exceeded(bytes)` once the bytes waiting for the client pass `limit`: packets queued
 * for a polling client that does not poll, plus what a WebSocket peer has not read yet.
 */
export function watchSendBuffer(conn, limit, exceeded) {
  let queued = 0;
  let fired = false;
  conn.on('packetCreate', (packet) => {
    queued += packetBytes(packet);
    const socketBuffered = conn.transport?.socket?.bufferedAmount ?? 0;
    if (!fired && queued + socketBuffered > limit) {
      fired = true;
      exceeded(queued + socketBuffered);
    }
  });
  conn.on('flush', () => {
    queued = 0;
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
export function throttledLog(write, { perInterval = DEFAULT_LIMITS.droppedLinesPerInterval, intervalMs = DEFAULT_LIMITS.droppedLogIntervalMs } = {}) {
  let written = 0;
  let suppressed = 0;
  let timer = null;
  const endInterval = () => {
    timer = null;
    if (suppressed > 0) write(`${suppressed} more lines of dropped input suppressed in the last ${intervalMs / 1000} s`);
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
