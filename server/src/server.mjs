// The match server: socket.io on an HTTP server, the match service behind it, and the
// operators' endpoint when a token is configured.
import { createServer } from 'node:http';
import { monitorEventLoopDelay } from 'node:perf_hooks';
import { Server } from 'socket.io';
import { MatchService, REGISTRATION_EVENTS } from './matchService.mjs';
import { startAdmin } from './admin.mjs';
import { createLogger } from './log.mjs';
import { Events, SIDE_NAMESPACE, recordText } from './protocol.mjs';
import {
  DEFAULT_LIMITS,
  AddressCounter,
  BudgetBook,
  ConnectionGate,
  PacketGate,
  remoteAddress,
  resetSession,
  throttledLog,
  watchSendBuffer,
} from './guards.mjs';
import { connectRedis } from './redisMatchStore.mjs';
import { createMetrics, METRICS_CONTENT_TYPE } from './metrics.mjs';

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
/** How often a player is told of maintenance again while its requests go unserved. */
const NOTICE_EVERY_MS = 1000;
/** The notices after which a player is in a match, out of one, or in no room. */
const MATCH_STARTS = new Set([Events.NotifyReadyRandomMatch, Events.NotifyReadyPasswordMatch]);

/**
 * Starts a server and resolves once it listens. Options: host (127.0.0.1), port (3000; 0 picks
 * a free one), adminToken (no token: no admin endpoint), adminPort (0 picks a free one),
 * log (a logger; default from LOG_LEVEL), store (the match state; in memory by default),
 * redisUrl (the match state and the broadcasts in that Redis, shared with other processes),
 * pingInterval and pingTimeout (ms; socket.io's defaults when not given), limits (see
 * DEFAULT_LIMITS), trustProxy (take the client address from X-Forwarded-For), listen (false:
 * the caller hands connections to the HTTP server itself, as a cluster worker does),
 * reversiVersion (the Reversi protocol version registrations must carry; '1'),
 * processTimeoutMs (with Redis: how long a silent process counts as alive; 10 s),
 * clusterMetrics (a function resolving to the metrics text of a whole cluster, for GET /metrics).
 * Resolves to { host, port, adminPort, service, io, http, health(), drain(seconds), close() }.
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
  clusterMetrics,
} = {}) {
  const limit = { ...DEFAULT_LIMITS, ...limits };
  const shared = redisUrl ? await connectRedis(redisUrl, log, { aliveMs: processTimeoutMs }) : null;
  store ??= shared?.store;
  const throttle = (write) => throttledLog(write, { perInterval: limit.droppedLinesPerInterval, intervalMs: limit.droppedLogIntervalMs });
  const dropped = throttle(log.warn);
  const failedLog = throttle(log.error);
  let draining = false;
  let redisLost = false;
  const maintenance = () => recordText({ maintenance_switch: true, begin_maintenance_date: new Date().toISOString() });
  // What each player of this process is doing, for the figures and for draining: the place as
  // for `places` below, and whether it is alone in a room, in a match, or past its end.
  const players = new Map();
  const at = (id, place) => {
    const player = players.get(id);
    if (!player || player.place === place) return;
    player.place = place;
    player.state = place === null ? null : String(place).startsWith('wait ') ? 'waiting' : 'alone';
  };
  const figures = () => {
    let waiting = 0;
    let rooms = 0;
    let matches = 0;
    for (const { state } of players.values()) {
      if (state === 'waiting') waiting++;
      else if (state === 'alone') rooms++;
      else if (state === 'match' || state === 'ended') {
        rooms += 0.5;
        if (state === 'match') matches += 0.5;
      }
    }
    const moves = service.counters.movesRelayed + service.counters.passesRelayed;
    return { players: players.size, waiting, rooms, matches, moves, redisUp: !redisLost, draining };
  };
  const metrics = createMetrics(figures);
  const refused = (reason, address) => {
    metrics.refused.inc({ reason });
    dropped(`refused a connection from ${address}: ${reason}`);
  };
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
  // Players whose request failed with the shared state out of reach, and those who left
  // meanwhile: once it is back their rooms are closed and their opponents told.
  const broken = new Set();
  const leftovers = new Set();
  const lastNotice = new Map();
  const tellMaintenance = (socket) => {
    const now = Date.now();
    if (now - (lastNotice.get(socket.id) ?? 0) < NOTICE_EVERY_MS) return;
    lastNotice.set(socket.id, now);
    socket.emit(Events.NotifyMaintenance, maintenance());
  };
  /** A request that failed with the shared state out of reach: its player's match, if any, is over. */
  const failed = (id) => {
    if (!shared || shared.up()) return [];
    return lostRequest(id);
  };
  /** Ends the player's wait or match with the notice a player hears when its opponent goes. */
  const endLostMatch = (id) => {
    const socket = here.get(id);
    if (!socket || players.get(id)?.place == null) return;
    socket.emit(Events.NotifyRemovePlayerFrom, recordText({ disconnect_player_id: '' }));
    at(id, null);
    places?.set(id, null);
  };
  const lostRequest = (id) => {
    broken.add(id);
    endLostMatch(id);
    const socket = here.get(id);
    if (socket) tellMaintenance(socket);
    return [];
  };
  const service = new MatchService({
    moved: (id, place) => {
      if (!here.has(id)) return;
      at(id, place);
      places?.set(id, place);
    },
    failed,
    onDrop: (kind) => metrics.dropped.inc({ reason: kind }),
    maintenance,
    store,
    log: { ...log, error: failedLog, dropped },
    reversiVersion,
    entry: { freeFailures: limit.entryFreeFailures, delayMs: limit.entryDelayMs, maxDelayMs: limit.entryMaxDelayMs, windowMs: limit.entryWindowMs },
  });
  const health = () => (draining ? 'draining' : redisLost ? 'redis-lost' : 'accepting');
  const http = createServer({ connectionsCheckingInterval: 1000 }, (req, res) => {
    const send = (status, type, body) => {
      res.writeHead(status, { 'content-type': type, 'cache-control': 'no-store' });
      res.end(body);
    };
    const path = req.url.split('?')[0];
    if (req.method === 'GET' && path === '/healthz') {
      const status = health();
      return send(status === 'accepting' ? 200 : 503, 'application/json', JSON.stringify({ status }) + '\n');
    }
    if (req.method === 'GET' && path === '/metrics') {
      (clusterMetrics ? clusterMetrics() : metrics.register.metrics())
        .then((text) => send(200, METRICS_CONTENT_TYPE, text))
        .catch((err) => send(500, 'text/plain', `metrics failed: ${err.message}\n`));
      return;
    }
    send(404, 'text/plain', 'not found\n');
  });
  // Sessions that have not sent their registration, oldest first: they cost an open file each
  // and give nothing back, so they go first when files run short, and after a while anyway.
  const unregistered = new Map();
  const evict = (conn, reason) => {
    unregistered.delete(conn);
    refused(reason, remoteAddress(conn.request, trustProxy));
    resetSession(conn);
  };
  const gate = new ConnectionGate(http, limit, refused, {
    pressure: (n) => {
      for (const conn of unregistered.keys()) {
        if (n-- <= 0) break;
        evict(conn, 'evicted-unregistered');
      }
    },
  });
  const sweep = setInterval(() => {
    const before = Date.now() - limit.unregisteredTimeoutMs;
    for (const [conn, since] of unregistered) {
      if (since > before) break;
      evict(conn, 'unregistered-timeout');
    }
  }, Math.min(1000, limit.unregisteredTimeoutMs)).unref();
  const packets = new PacketGate(limit, ['/', SIDE_NAMESPACE], new BudgetBook(limit.eventsPerSecond, limit.eventBurst));
  const addresses = new AddressCounter();
  const io = new Server(http, {
    serveClient: false,
    connectTimeout: limit.connectTimeoutMs,
    maxHttpBufferSize: limit.maxMessageBytes,
    allowRequest: (req, answer) => {
      const address = remoteAddress(req, trustProxy);
      if (draining) {
        refused('draining', address);
        return answer('the server is stopping', false);
      }
      if (packets.budgets.blocked(address, limit.abusiveSessionsToBlock)) {
        refused('cooling-down', address);
        return answer('too many faults from this address', false);
      }
      if (addresses.count(address) < limit.maxConnectionsPerAddress) return answer(null, true);
      refused('sessions-per-address', address);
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
    redisLost = !shared.up();
    shared.events.on('lost', () => {
      redisLost = true;
      log.warn('redis lost: new players are told of maintenance until it is back');
    });
    shared.events.on('back', () => {
      recovering = recovering.then(recover).catch((err) => log.error(`recovery after redis came back failed: ${err.stack ?? err}`));
    });
  }
  let recovering = Promise.resolve();
  /** Redis is back: what it lost is written again or ended, and new players are served. */
  const recover = async () => {
    if (!shared.up()) return;
    const lost = await shared.store.recover();
    for (const id of lost) {
      endLostMatch(id);
      broken.delete(id);
    }
    for (const id of broken) {
      broken.delete(id);
      if (here.has(id)) run(await service.release(id));
    }
    for (const id of leftovers) {
      leftovers.delete(id);
      run(await service.disconnect(id));
    }
    // Players who came while it was away are added now; they register as new.
    for (const [id, socket] of here) if (!players.has(id)) admitPlayer(socket);
    if (!shared.up()) return;
    redisLost = false;
    log.info(`redis back: ${lost.length} players' records restored, their matches ended`);
  };

  /** Closes a session that overstepped a limit: its namespaces told, its connections reset. */
  const abusive = (conn, address, reason) => {
    metrics.refused.inc({ reason });
    dropped(`closed ${conn.id} from ${address}: ${reason}`);
    // With a grace, a peer that reads learns why; without one, nothing more is written to it.
    if (limit.resetGraceMs > 0) for (const socket of conn.mofuruSockets ?? []) socket.disconnect(true);
    resetSession(conn, limit.resetGraceMs);
  };

  io.engine.on('connection', (conn) => {
    const address = remoteAddress(conn.request, trustProxy);
    addresses.add(address);
    conn.mofuruSockets = new Set();
    unregistered.set(conn, Date.now());
    conn.once('close', () => {
      addresses.remove(address);
      unregistered.delete(conn);
    });
    // A player registers as soon as it is connected, so only a few are ever waiting to; more
    // than that are idle sessions holding memory, and the oldest of them makes room.
    if (unregistered.size > limit.maxUnregisteredSessions) evict(unregistered.keys().next().value, 'unregistered-cap');
    const watched = packets.watch(conn, address, (reason) => abusive(conn, address, reason));
    conn.mofuruAbused = watched.abused;
    // A WebSocket peer that breaks the framing (a message past the size limit, say) is reset,
    // where the WebSocket library would end its connection gracefully.
    const guardFraming = (transport) => transport.socket?.on?.('error', () => watched.abused('framing'));
    if (conn.transport.name === 'websocket') guardFraming(conn.transport);
    conn.once('upgrade', guardFraming);
    // Handshakes that were let in at the same moment may together pass the cap.
    if (addresses.count(address) > limit.maxConnectionsPerAddress) {
      refused('sessions-per-address', address);
      return void resetSession(conn);
    }
    watchSendBuffer(conn, limit.maxBufferedBytes, () => watched.abused('send-buffer'), limit.maxBufferedPackets);
    // Which transport a client ends up on is worth seeing when a client misbehaves.
    conn.once('upgrade', (transport) => log.debug(`${conn.id} upgraded to ${transport.name}`));
  });

  const here = io.of('/').sockets;
  /** What a notice delivered to a player of this process says about where it is. */
  const seen = (id, effect) => {
    const player = players.get(id);
    if (!player) return;
    if (MATCH_STARTS.has(effect.event)) {
      player.place = effect.room;
      player.state = 'match';
    } else if (effect.event === Events.ResponseReversiEndGame && player.state === 'match') {
      player.state = 'ended';
      if (draining) here.get(id)?.conn.close();
    } else if (effect.closes) {
      player.place = null;
      player.state = null;
    }
  };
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
        if (socket) seen(id, effect);
        const target = socket ?? io.to(id);
        if (effect.arg === undefined) target.emit(effect.event);
        else target.emit(effect.event, effect.arg);
      }
    }
  };

  // The work still queued per connection; closing waits for it before the store goes.
  const queues = new Map();
  const queueOf = new Map();
  /** Adds the player to the match state; its requests wait for that. */
  const admitPlayer = (socket) => {
    players.set(socket.id, { place: null, state: null });
    queueOf.set(
      socket.id,
      (queueOf.get(socket.id) ?? Promise.resolve())
        .then(() => service.connect(socket.id))
        .catch((err) => {
          failedLog(`failed to add ${socket.id}: ${err.message ?? err}`);
          players.delete(socket.id);
          if (shared && !shared.up()) tellMaintenance(socket);
        }),
    );
  };
  io.on('connection', (socket) => {
    const client = { address: remoteAddress(socket.request, trustProxy), entryFailures: 0 };
    socket.conn.mofuruSockets?.add(socket);
    let pending = 0;
    if (draining) {
      metrics.refused.inc({ reason: 'draining' });
      socket.emit(Events.NotifyMaintenance, maintenance());
      return void socket.conn.close();
    }
    // With the shared state away the player hears of maintenance at once and is added once it is back.
    if (redisLost) {
      metrics.refused.inc({ reason: 'redis-lost' });
      tellMaintenance(socket);
    } else {
      admitPlayer(socket);
    }
    queueOf.set(socket.id, queueOf.get(socket.id) ?? Promise.resolve());
    const closeFor = () => socket.conn.mofuruAbused('pending');
    socket.onAny((event, ...args) => {
      if (!socket.connected) return;
      if (REGISTRATION_EVENTS.has(event)) unregistered.delete(socket.conn);
      if (++pending > limit.maxPendingEvents) return closeFor();
      const step = () => {
        // Not tried while the shared state is away: the player hears why at once.
        if (redisLost || !players.has(socket.id)) {
          metrics.dropped.inc({ reason: 'redis-lost' });
          return lostRequest(socket.id);
        }
        return service.handle(socket.id, event, args, client);
      };
      queueOf.set(
        socket.id,
        queueOf
          .get(socket.id)
          .then(step)
          .then(run)
          .catch((err) => log.error(`failed to deliver the answer to ${socket.id}: ${err.stack ?? err}`))
          .finally(() => pending--),
      );
    });
    socket.on('disconnect', () => {
      socket.conn.mofuruSockets?.delete(socket);
      lastNotice.delete(socket.id);
      const known = players.has(socket.id);
      const queue = queueOf
        .get(socket.id)
        .then(async () => {
          if (!known) return;
          if (shared && !shared.up()) {
            leftovers.add(socket.id);
            await shared.store.removePlayer(socket.id).catch(() => {});
            return;
          }
          run(await service.disconnect(socket.id));
        })
        .catch((err) => {
          if (shared && !shared.up()) leftovers.add(socket.id);
          failedLog(`failed to close the rooms of ${socket.id}: ${err.message ?? err}`);
        })
        .finally(() => {
          queues.delete(socket.id);
          queueOf.delete(socket.id);
          players.delete(socket.id);
          broken.delete(socket.id);
          places?.delete(socket.id);
        });
      queues.set(socket.id, queue);
    });
  });
  // Clients open this namespace beside the default one; nothing travels on it.
  io.of(SIDE_NAMESPACE).on('connection', (socket) => {
    socket.conn.mofuruSockets?.add(socket);
    socket.once('disconnect', () => socket.conn.mofuruSockets?.delete(socket));
  });

  if (listen) {
  await new Promise((resolve, reject) => {
    http.once('error', reject);
    http.listen({ port, host, backlog: limit.listenBacklog }, () => {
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
        logLimits: { perInterval: limit.droppedLinesPerInterval, intervalMs: limit.droppedLogIntervalMs },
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
  let drained = null;
  const close = () => {
    clearInterval(sweep);
    loopDelay?.disable();
    dropped.flush();
    failedLog.flush();
    closing ??= Promise.all([new Promise((resolve) => io.close(() => resolve())), admin?.close(), (gate.resetAll(), null)])
      .then(() => Promise.allSettled([...queues.values()]))
      .then(() => shared?.close());
    return closing;
  };
  return {
    host,
    port: boundPort,
    adminPort: admin?.port ?? null,
    service,
    io,
    http,
    metrics,
    packets,
    health,
    figures,
    /**
     * Stops accepting players: every player hears of maintenance, those not in a match are let go
     * at once, and the server closes once the matches in play have ended or after `seconds`.
     */
    drain(seconds = 30) {
      drained ??= new Promise((resolve) => {
        draining = true;
        service.accepting = false;
        // Still listening, to tell health checks; new players are refused.
        gate.drain();
        io.of('/').emit(Events.NotifyMaintenance, maintenance());
        // Closed below socket.io, as a stopping server's connections are: the game reconnects,
        // through the load balancer to a process that accepts.
        for (const [id, socket] of here) if (players.get(id)?.state !== 'match') socket.conn.close();
        const started = Date.now();
        const check = setInterval(() => {
          for (const [id, socket] of here) if (players.get(id)?.state !== 'match') socket.conn.close();
          if (figures().matches > 0 && Date.now() - started < seconds * 1000) return;
          clearInterval(check);
          resolve(close());
        }, 100);
      });
      return drained;
    },
    close,
  };
}
