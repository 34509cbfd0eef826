// Entry point: `node src/main.mjs` starts the server from the environment and prints
// "listening on http://HOST:PORT" once ready. HOST, PORT, ADMIN_TOKEN, ADMIN_PORT, LOG_LEVEL,
// PING_INTERVAL, PING_TIMEOUT, REVERSI_VERSION; REDIS_URL shares the match state with other processes through
// that Redis (one process in memory without it); TRUST_PROXY=1 behind a load balancer that
// sets X-Forwarded-For; PROCESS_TIMEOUT (ms) how long a process of the Redis group may be
// silent before the others close its rooms; the limits MAX_CONNECTIONS_PER_ADDRESS, EVENTS_PER_SECOND,
// EVENT_BURST, EVENTS_PER_SECOND_PER_ADDRESS, EVENT_BURST_PER_ADDRESS, MAX_PENDING_EVENTS, MAX_BUFFERED_BYTES, MAX_BUFFERED_PACKETS, LISTEN_BACKLOG, CONNECT_TIMEOUT (ms), ENTRY_FREE_FAILURES,
// ENTRY_DELAY (ms), ENTRY_MAX_DELAY (ms), ENTRY_WINDOW (ms), DROPPED_LOG_LINES, DROPPED_LOG_INTERVAL (ms),
// MAX_TCP_PER_ADDRESS, MAX_HALF_OPEN_PER_ADDRESS, MAX_TCP_CONNECTIONS, REQUEST_TIMEOUT (ms),
// IDLE_TIMEOUT (ms), MAX_MESSAGE_BYTES, MAX_ATTACHMENT_BYTES, MAX_ATTACHMENT_BYTES_PER_ADDRESS,
// MAX_NAMESPACE_JOINS, ABUSIVE_SESSIONS_TO_BLOCK. SIGTERM drains: players hear of maintenance, those not in a match go at
// once, and the process exits when the matches in play have ended or after DRAIN_SECONDS (30).
import { pathToFileURL } from 'node:url';
import { createLogger } from './log.mjs';

/** The server of src/server.mjs, loaded only when started: a cluster's primary reads its settings here and never starts one. */
export async function startServer(options) {
  return (await import('./server.mjs')).startServer(options);
}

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
    eventsPerSecondPerAddress: 'EVENTS_PER_SECOND_PER_ADDRESS',
    eventBurstPerAddress: 'EVENT_BURST_PER_ADDRESS',
    maxPendingEvents: 'MAX_PENDING_EVENTS',
    maxBufferedBytes: 'MAX_BUFFERED_BYTES',
    maxBufferedPackets: 'MAX_BUFFERED_PACKETS',
    listenBacklog: 'LISTEN_BACKLOG',
    connectTimeoutMs: 'CONNECT_TIMEOUT',
    entryFreeFailures: 'ENTRY_FREE_FAILURES',
    entryDelayMs: 'ENTRY_DELAY',
    entryMaxDelayMs: 'ENTRY_MAX_DELAY',
    entryWindowMs: 'ENTRY_WINDOW',
    droppedLinesPerInterval: 'DROPPED_LOG_LINES',
    droppedLogIntervalMs: 'DROPPED_LOG_INTERVAL',
    maxTcpPerAddress: 'MAX_TCP_PER_ADDRESS',
    maxHalfOpenPerAddress: 'MAX_HALF_OPEN_PER_ADDRESS',
    maxTcpConnections: 'MAX_TCP_CONNECTIONS',
    sessionHeadroom: 'SESSION_HEADROOM',
    unregisteredTimeoutMs: 'UNREGISTERED_TIMEOUT',
    maxUnregisteredSessions: 'MAX_UNREGISTERED_SESSIONS',
    requestTimeoutMs: 'REQUEST_TIMEOUT',
    idleTimeoutMs: 'IDLE_TIMEOUT',
    maxMessageBytes: 'MAX_MESSAGE_BYTES',
    maxAttachmentBytes: 'MAX_ATTACHMENT_BYTES',
    maxAttachmentBytesPerAddress: 'MAX_ATTACHMENT_BYTES_PER_ADDRESS',
    maxNamespaceJoins: 'MAX_NAMESPACE_JOINS',
    abusiveSessionsToBlock: 'ABUSIVE_SESSIONS_TO_BLOCK',
  };
  const limits = {};
  for (const [key, name] of Object.entries(names)) {
    const value = msFrom(env[name]);
    if (value !== undefined) limits[key] = value;
  }
  return limits;
}

/** Seconds a draining process waits for its matches (DRAIN_SECONDS; 30). */
export function drainSecondsFrom(env) {
  if (env.DRAIN_SECONDS === undefined || env.DRAIN_SECONDS === '') return 30;
  const seconds = Number(env.DRAIN_SECONDS);
  if (!Number.isFinite(seconds) || seconds < 0) throw new Error(`not a number of seconds: ${env.DRAIN_SECONDS}`);
  return seconds;
}

/**
 * Keeps the process up through a failure nobody waited for: logged, not fatal. The known ones
 * (Redis away) are caught where they start; this is for what slips through.
 */
export function survive(log) {
  process.on('unhandledRejection', (err) => log.error(`unhandled rejection: ${err?.stack ?? err}`));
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

export async function main() {
  const log = createLogger();
  const options = optionsFrom(process.env, log);
  const host = options.host;
  const drainSeconds = drainSecondsFrom(process.env);
  survive(log);
  const server = await startServer(options);
  process.stdout.write(`listening on http://${host}:${server.port}\n`);
  const stop = (signal) => {
    log.info(`${signal}: draining, at most ${drainSeconds} s`);
    server.drain(drainSeconds).then(() => process.exit(0));
  };
  process.once('SIGINT', stop);
  process.once('SIGTERM', stop);
}

if (process.argv[1] && import.meta.url === pathToFileURL(process.argv[1]).href) {
  run();
}

/** Runs main() and ends the process with a one-line error when it fails to start. */
export function run() {
  return main().catch((err) => {
    process.stderr.write(`[match-server] error: ${err.message}\n`);
    process.exit(1);
  });
}
