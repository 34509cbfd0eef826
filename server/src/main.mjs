// Entry point: `node src/main.mjs` starts the server from the environment and prints
// "listening on http://HOST:PORT" once ready. HOST, PORT, ADMIN_TOKEN, ADMIN_PORT, LOG_LEVEL,
// PING_INTERVAL, PING_TIMEOUT, REVERSI_VERSION; REDIS_URL shares the match state with other processes through
// that Redis (one process in memory without it); TRUST_PROXY=1 behind a load balancer that
// sets X-Forwarded-For; PROCESS_TIMEOUT (ms) how long a process of the Redis group may be
// silent before the others close its rooms; the limits MAX_CONNECTIONS_PER_ADDRESS, EVENTS_PER_SECOND,
// EVENT_BURST, MAX_PENDING_EVENTS, MAX_BUFFERED_BYTES, CONNECT_TIMEOUT (ms), ENTRY_FREE_FAILURES,
// ENTRY_DELAY (ms), ENTRY_MAX_DELAY (ms), ENTRY_WINDOW (ms), DROPPED_LOG_LINES, DROPPED_LOG_INTERVAL (ms).
import { pathToFileURL } from 'node:url';
import { startServer } from './server.mjs';
import { createLogger } from './log.mjs';

export { startServer };

function portFrom(text, fallback) {
  if (text === undefined || text === '') return fallback;
  const port = Number(text);
  if (!Number.isInteger(port) || port < 0 || port > 65535) throw new Error(`not a port: ${text}`);
  return port;
}

/** A positive whole number (milliseconds, a count), or undefined (the default) when not set. */
function msFrom(text) {
  if (text === undefined || text === '') return undefined;
  const ms = Number(text);
  if (!Number.isInteger(ms) || ms <= 0) throw new Error(`not a positive whole number: ${text}`);
  return ms;
}

/** The limits set in the environment; the others keep their defaults. */
export function limitsFrom(env) {
  const names = {
    maxConnectionsPerAddress: 'MAX_CONNECTIONS_PER_ADDRESS',
    eventsPerSecond: 'EVENTS_PER_SECOND',
    eventBurst: 'EVENT_BURST',
    maxPendingEvents: 'MAX_PENDING_EVENTS',
    maxBufferedBytes: 'MAX_BUFFERED_BYTES',
    connectTimeoutMs: 'CONNECT_TIMEOUT',
    entryFreeFailures: 'ENTRY_FREE_FAILURES',
    entryDelayMs: 'ENTRY_DELAY',
    entryMaxDelayMs: 'ENTRY_MAX_DELAY',
    entryWindowMs: 'ENTRY_WINDOW',
    droppedLinesPerInterval: 'DROPPED_LOG_LINES',
    droppedLogIntervalMs: 'DROPPED_LOG_INTERVAL',
  };
  const limits = {};
  for (const [key, name] of Object.entries(names)) {
    const value = msFrom(env[name]);
    if (value !== undefined) limits[key] = value;
  }
  return limits;
}

/** The options of startServer taken from the environment. */
export function optionsFrom(env, log) {
  return {
    host: env.HOST || '127.0.0.1',
    port: portFrom(env.PORT, 3000),
    adminToken: env.ADMIN_TOKEN || undefined,
    adminPort: portFrom(env.ADMIN_PORT, 3001),
    pingInterval: msFrom(env.PING_INTERVAL),
    pingTimeout: msFrom(env.PING_TIMEOUT),
    reversiVersion: env.REVERSI_VERSION || undefined,
    redisUrl: env.REDIS_URL || undefined,
    processTimeoutMs: msFrom(env.PROCESS_TIMEOUT),
    trustProxy: env.TRUST_PROXY === '1',
    limits: limitsFrom(env),
    log,
  };
}

async function main() {
  const log = createLogger();
  const options = optionsFrom(process.env, log);
  const host = options.host;
  const server = await startServer(options);
  process.stdout.write(`listening on http://${host}:${server.port}\n`);
  const stop = (signal) => {
    log.info(`${signal}: closing`);
    server.close().then(() => process.exit(0));
  };
  process.once('SIGINT', stop);
  process.once('SIGTERM', stop);
}

if (process.argv[1] && import.meta.url === pathToFileURL(process.argv[1]).href) {
  main().catch((err) => {
    process.stderr.write(`[match-server] error: ${err.message}\n`);
    process.exit(1);
  });
}
