// The match server: socket.io on an HTTP server, the match service behind it, and the
// operators' endpoint when a token is configured.
import { createServer } from 'node:http';
import { monitorEventLoopDelay } from 'node:perf_hooks';
import { Server } from 'socket.io';
import { MatchService } from './matchService.mjs';
import { startAdmin } from './admin.mjs';
import { createLogger } from './log.mjs';
import { Events, SIDE_NAMESPACE, recordText } from './protocol.mjs';

const LOOP_SAMPLE_MS = 10;
/** The histogram holds the time between samples; what exceeds the sampling period is lag. */
const lag = (nanoseconds) => (Number.isFinite(nanoseconds) ? Math.max(0, nanoseconds / 1e6 - LOOP_SAMPLE_MS) : null);

/**
 * Starts a server and resolves once it listens. Options: host (127.0.0.1), port (3000; 0 picks
 * a free one), adminToken (no token: no admin endpoint), adminPort (0 picks a free one),
 * log (a logger; default from LOG_LEVEL), store (the match state; in memory by default),
 * pingInterval and pingTimeout (ms; socket.io's defaults when not given), reversiVersion (the
 * Reversi protocol version registrations must carry; '1').
 * Resolves to { host, port, adminPort, service, close() }.
 */
export async function startServer({ host = '127.0.0.1', port = 3000, adminToken, adminPort = 0, log = createLogger(), store, pingInterval, pingTimeout, reversiVersion } = {}) {
  const service = new MatchService({ store, log, reversiVersion });
  const http = createServer((req, res) => {
    res.writeHead(404, { 'content-type': 'text/plain' });
    res.end('not found\n');
  });
  const io = new Server(http, {
    serveClient: false,
    ...(pingInterval === undefined ? {} : { pingInterval }),
    ...(pingTimeout === undefined ? {} : { pingTimeout }),
  });
  // Which transport a client ends up on is worth seeing when a client misbehaves.
  io.engine.on('connection', (conn) => {
    conn.once('upgrade', (transport) => log.debug(`${conn.id} upgraded to ${transport.name}`));
  });

  const run = (effects) => {
    for (const effect of effects) {
      if (effect.type === 'emit') {
        // A player is reached through the channel named by its socket id, a room through its own.
        const target = io.to(effect.id);
        if (effect.arg === undefined) target.emit(effect.event);
        else target.emit(effect.event, effect.arg);
      } else if (effect.type === 'join') {
        io.in(effect.player).socketsJoin(effect.channel);
      } else if (effect.type === 'leave') {
        io.in(effect.player).socketsLeave(effect.channel);
      }
    }
  };

  io.on('connection', (socket) => {
    service.connect(socket.id);
    socket.onAny((event, ...args) => {
      try {
        run(service.handle(socket.id, event, args));
      } catch (err) {
        log.error(`failed to deliver the answer to ${socket.id}: ${err.stack ?? err}`);
      }
    });
    socket.on('disconnect', () => {
      try {
        run(service.disconnect(socket.id));
      } catch (err) {
        log.error(`failed to close the rooms of ${socket.id}: ${err.stack ?? err}`);
      }
    });
  });
  // Clients open this namespace beside the default one; nothing travels on it.
  io.of(SIDE_NAMESPACE).on('connection', () => {});

  await new Promise((resolve, reject) => {
    http.once('error', reject);
    http.listen(port, host, () => {
      http.off('error', reject);
      resolve();
    });
  });
  const boundPort = http.address().port;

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
        stats: () => {
          const figures = {
            connections: io.of('/').sockets.size,
            ...service.store.counts(),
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
    close() {
      loopDelay?.disable();
      closing ??= Promise.all([new Promise((resolve) => io.close(() => resolve())), admin?.close()]).then(() => {});
      return closing;
    },
  };
}
