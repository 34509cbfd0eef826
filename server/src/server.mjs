// The match server: socket.io on an HTTP server, the match service behind it, and the
// operators' endpoint when a token is configured.
import { createServer } from 'node:http';
import { monitorEventLoopDelay } from 'node:perf_hooks';
import { Server } from 'socket.io';
import { MatchService } from './matchService.mjs';
import { startAdmin } from './admin.mjs';
import { createLogger } from './log.mjs';
import { Events, SIDE_NAMESPACE, recordText } from './protocol.mjs';
import { DEFAULT_LIMITS, AddressCounter, EventRate, remoteAddress, throttledLog, watchSendBuffer } from './guards.mjs';
import { connectRedis } from './redisMatchStore.mjs';

const LOOP_SAMPLE_MS = 10;
/**
 * The event under which a notice about a room travels to a player on another process, with the
 * place the player must still be at and the place it is at afterwards; that process unwraps it.
 */
const ROOM_NOTICE = 'mofuru:room';
/** The cluster adapter's message type of an emit to other processes. */
const BROADCAST_MESSAGE = 3;
/** The histogram holds the time between samples; what exceeds the sampling period is lag. */
const lag = (nanoseconds) => (Number.isFinite(nanoseconds) ? Math.max(0, nanoseconds / 1e6 - LOOP_SAMPLE_MS) : null);

/**
 * Starts a server and resolves once it listens. Options: host (127.0.0.1), port (3000; 0 picks
 * a free one), adminToken (no token: no admin endpoint), adminPort (0 picks a free one),
 * log (a logger; default from LOG_LEVEL), store (the match state; in memory by default),
 * redisUrl (the match state and the broadcasts in that Redis, shared with other processes),
 * pingInterval and pingTimeout (ms; socket.io's defaults when not given), limits (see
 * DEFAULT_LIMITS), trustProxy (take the client address from X-Forwarded-For), listen (false:
 * the caller hands connections to the HTTP server itself, as a cluster worker does),
 * reversiVersion (the Reversi protocol version registrations must carry; '1'),
 * processTimeoutMs (with Redis: how long a silent process counts as alive; 10 s).
 * Resolves to { host, port, adminPort, service, io, http, close() }.
 */
export async function startServer({
  host = '127.0.0.1',
  port = 3000,
  adminToken,
  adminPort = 0,
  log = createLogger(),
  store,
  redisUrl,
  pingInterval,
  pingTimeout,
  limits = {},
  trustProxy = false,
  listen = true,
  reversiVersion,
  processTimeoutMs,
} = {}) {
  const limit = { ...DEFAULT_LIMITS, ...limits };
  const shared = redisUrl ? await connectRedis(redisUrl, log, { aliveMs: processTimeoutMs }) : null;
  store ??= shared?.store;
  const dropped = throttledLog(log.warn, { perInterval: limit.droppedLinesPerInterval, intervalMs: limit.droppedLogIntervalMs });
  // Where each player of this process is as far as this process knows: the room it sits in, the
  // mark of its wait for a random opponent, or null. A notice about a room reaches a player only
  // while it is at the place the notice was sent to: one from another process may land after
  // the player has left that room and been answered here on its next request, and one of this
  // process is written only when the request that caused it is done, which may be after the
  // player's own next request has moved it. With the state in this process alone, every
  // request is done before the next one is looked at, and there is nothing to keep.
  const places = shared ? new Map() : null;
  /** Whether a notice sent for a player at `at` is for it still; if so the player is at `next` now. */
  const admit = (id, at, next) => {
    if (places.get(id) !== at) return false;
    places.set(id, next);
    return true;
  };
  const service = new MatchService({
    moved: places ? (id, place) => void (io.of('/').sockets.has(id) && places.set(id, place)) : undefined,
    store,
    log: { ...log, dropped },
    reversiVersion,
    entry: { freeFailures: limit.entryFreeFailures, delayMs: limit.entryDelayMs, maxDelayMs: limit.entryMaxDelayMs, windowMs: limit.entryWindowMs },
  });
  const http = createServer((req, res) => {
    res.writeHead(404, { 'content-type': 'text/plain' });
    res.end('not found\n');
  });
  const addresses = new AddressCounter();
  const io = new Server(http, {
    serveClient: false,
    connectTimeout: limit.connectTimeoutMs,
    allowRequest: (req, answer) => {
      const address = remoteAddress(req, trustProxy);
      if (addresses.count(address) < limit.maxConnectionsPerAddress) return answer(null, true);
      dropped(`refused a connection from ${address}: ${addresses.count(address)} open`);
      answer('too many connections from this address', false);
    },
    ...(pingInterval === undefined ? {} : { pingInterval }),
    ...(pingTimeout === undefined ? {} : { pingTimeout }),
  });
  if (shared) {
    io.adapter(shared.adapter());
    const adapter = io.of('/').adapter;
    const onMessage = adapter.onMessage.bind(adapter);
    adapter.onMessage = (message, offset) => {
      const data = message.type === BROADCAST_MESSAGE ? message.data?.packet?.data : undefined;
      if (Array.isArray(data) && data[0] === ROOM_NOTICE) {
        const [, at, next, ...emitted] = data;
        if (!admit(message.data.opts?.rooms?.[0], at, next)) return;
        message.data.packet.data = emitted;
      }
      onMessage(message, offset);
    };
    // The rooms of a process that died are closed here, and their other members told.
    shared.store.onOrphans = async (ids) => {
      for (const id of ids) run(await service.disconnect(id));
    };
  }

  io.engine.on('connection', (conn) => {
    const address = remoteAddress(conn.request, trustProxy);
    addresses.add(address);
    conn.once('close', () => addresses.remove(address));
    // Handshakes that were let in at the same moment may together pass the cap.
    if (addresses.count(address) > limit.maxConnectionsPerAddress) return void conn.close(true);
    watchSendBuffer(conn, limit.maxBufferedBytes, (bytes) => {
      dropped(`closed ${conn.id} from ${address}: ${bytes} bytes waiting to be sent`);
      conn.close(true);
    });
    // Which transport a client ends up on is worth seeing when a client misbehaves.
    conn.once('upgrade', (transport) => log.debug(`${conn.id} upgraded to ${transport.name}`));
  });

  const here = io.of('/').sockets;
  const run = (effects) => {
    for (const effect of effects) {
      // A player of this process is written to at once; one elsewhere is reached through the
      // channel named by its socket id, on whichever process it is.
      for (const id of effect.each ? effect.id : [effect.id]) {
        const socket = here.get(id);
        if (places && effect.room !== undefined) {
          const at = effect.from?.[id] ?? effect.room;
          const next = effect.closes ? null : effect.room;
          if (!socket) {
            if (effect.arg === undefined) io.to(id).emit(ROOM_NOTICE, at, next, effect.event);
            else io.to(id).emit(ROOM_NOTICE, at, next, effect.event, effect.arg);
            continue;
          }
          if (!admit(id, at, next)) continue;
        }
        const target = socket ?? io.to(id);
        if (effect.arg === undefined) target.emit(effect.event);
        else target.emit(effect.event, effect.arg);
      }
    }
  };

  // The work still queued per connection; closing waits for it before the store goes.
  const queues = new Map();
  io.on('connection', (socket) => {
    const client = { address: remoteAddress(socket.request, trustProxy), entryFailures: 0 };
    const rate = new EventRate(limit.eventsPerSecond, limit.eventBurst);
    let pending = 0;
    // One request at a time per connection, in the order sent; the disconnect comes last.
    let queue = service.connect(socket.id).catch((err) => log.error(`failed to add ${socket.id}: ${err.stack ?? err}`));
    const closeFor = (reason) => {
      dropped(`closed ${socket.id} from ${client.address}: ${reason}`);
      socket.disconnect(true);
    };
    socket.onAny((event, ...args) => {
      if (!socket.connected) return;
      if (!rate.take()) return closeFor(`more than ${limit.eventsPerSecond} events per second`);
      if (++pending > limit.maxPendingEvents) return closeFor(`more than ${limit.maxPendingEvents} requests waiting`);
      queue = queue
        .then(() => service.handle(socket.id, event, args, client))
        .then(run)
        .catch((err) => log.error(`failed to deliver the answer to ${socket.id}: ${err.stack ?? err}`))
        .finally(() => pending--);
    });
    socket.on('disconnect', () => {
      queue = queue
        .then(() => service.disconnect(socket.id))
        .then(run)
        .catch((err) => log.error(`failed to close the rooms of ${socket.id}: ${err.stack ?? err}`))
        .finally(() => {
          queues.delete(socket.id);
          places?.delete(socket.id);
        });
      queues.set(socket.id, queue);
    });
  });
  // Clients open this namespace beside the default one; nothing travels on it.
  io.of(SIDE_NAMESPACE).on('connection', () => {});

  if (listen) {
  await new Promise((resolve, reject) => {
    http.once('error', reject);
    http.listen(port, host, () => {
      http.off('error', reject);
      resolve();
    });
  });
  }
  const boundPort = listen ? http.address().port : null;

  let admin = null;
  let loopDelay = null;
  if (adminToken) {
    // How late the event loop runs: the server's own share of the relay latency.
    loopDelay = monitorEventLoopDelay({ resolution: LOOP_SAMPLE_MS });
    loopDelay.enable();
    try {
      admin = await startAdmin({
        token: adminToken,
        port: adminPort,
        log,
        announce: (notice) => {
          io.of('/').emit(Events.NotifyMaintenance, recordText(notice));
          return io.of('/').sockets.size;
        },
        stats: async () => {
          const figures = {
            pid: process.pid,
            connections: io.of('/').sockets.size,
            ...(await service.store.counts()),
            ...service.counters,
            memory: process.memoryUsage(),
            // Since the previous request for the figures.
            eventLoopLagMs: { mean: lag(loopDelay.mean), p99: lag(loopDelay.percentile(99)), max: lag(loopDelay.max) },
          };
          loopDelay.reset();
          return figures;
        },
      });
      log.info(`admin endpoint on http://127.0.0.1:${admin.port}`);
    } catch (err) {
      await new Promise((resolve) => io.close(() => resolve()));
      await shared?.close();
      throw err;
    }
  } else {
    log.info('admin endpoint disabled: no ADMIN_TOKEN');
  }

  let closing = null;
  return {
    host,
    port: boundPort,
    adminPort: admin?.port ?? null,
    service,
    io,
    http,
    close() {
      loopDelay?.disable();
      dropped.flush();
      closing ??= Promise.all([new Promise((resolve) => io.close(() => resolve())), admin?.close()])
        .then(() => Promise.allSettled([...queues.values()]))
        .then(() => shared?.close());
      return closing;
    },
  };
}
