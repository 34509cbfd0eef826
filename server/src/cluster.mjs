// `npm run cluster`: one port served by several server processes on this machine. The primary
// process only accepts connections and hands each one to a worker, always the same worker for
// one session (long-polling clients send several requests); the workers share the match state
// and their broadcasts through the Redis at REDIS_URL, which is required here. WORKERS sets
// how many (one per core by default); the other settings are those of src/main.mjs, with the
// admin endpoint of worker i on ADMIN_PORT + i. A worker that dies is replaced; its players
// lose their connection, come back through the game's reconnection and land on a live worker;
// one that keeps dying is started again later each time, up to RESTART_MAX_DELAY (ms; 30 s).
// GET /metrics on any worker answers the sum of all workers. SIGTERM drains every worker (see
// src/main.mjs) and ends the primary once they have exited.
import cluster from 'node:cluster';
import { createServer } from 'node:http';
import { availableParallelism } from 'node:os';
import { setupPrimary, setupWorker } from '@socket.io/sticky';
import { createLogger } from './log.mjs';
import { optionsFrom, drainSecondsFrom, survive } from './main.mjs';
import { AggregatorRegistry } from './metrics.mjs';
import { ConnectionGate, DEFAULT_LIMITS, throttledLog, workerLimits } from './guards.mjs';
import { withNodeEnv, withNodeFlags } from './runtime.mjs';
import { stopReadsOfHandedConnections } from './handoff.mjs';

/** A worker that ran this long before it ended is started again at once. */
const STEADY_MS = 30000;
const FIRST_RESTART_DELAY_MS = 250;

/** The wait before starting a worker again after `failures` quick ends in a row. */
export function restartDelay(failures, maxMs) {
  return failures <= 0 ? 0 : Math.min(maxMs, FIRST_RESTART_DELAY_MS * 2 ** (failures - 1));
}

const log = createLogger();

function workerCount(text) {
  if (text === undefined || text === '') return availableParallelism();
  const n = Number(text);
  if (!Number.isInteger(n) || n < 1 || n > 256) throw new Error(`WORKERS is not a number of processes: ${text}`);
  return n;
}

async function primary() {
  const options = optionsFrom(process.env, log);
  if (!options.redisUrl) throw new Error('a cluster needs REDIS_URL: the workers share their players through it');
  const workers = workerCount(process.env.WORKERS);
  const http = createServer();
  // Round-robin: in a burst of new connections the workers' connection counts lag behind.
  setupPrimary(http, { loadBalancingMethod: 'round-robin' });
  // A connection stays here until its first bytes arrive: the same limits as in the workers,
  // settled once it is handed on. After the hand-off's listener, which replaces the others.
  const refused = throttledLog(log.warn);
  const limits = { ...DEFAULT_LIMITS, ...options.limits };
  new ConnectionGate(http, limits, (reason, address) => refused(`refused a connection from ${address}: ${reason}`), { firstData: true });
  // The first bytes of each connection travel to its worker as a Buffer.
  cluster.setupPrimary({ serialization: 'advanced', execArgv: withNodeFlags(process.execArgv) });
  let stopping = false;
  const maxDelay = Number(process.env.RESTART_MAX_DELAY) > 0 ? Number(process.env.RESTART_MAX_DELAY) : 30000;
  const failures = new Map();
  const aggregator = new AggregatorRegistry();
  const fork = (index) => {
    const worker = stopReadsOfHandedConnections(cluster.fork({ ...withNodeEnv(process.env), WORKERS: String(workers), WORKER_INDEX: String(index) }));
    const startedAt = Date.now();
    worker.on('message', (m) => {
      if (m?.type !== 'mofuru:metrics') return;
      aggregator
        .clusterMetrics()
        .then((text) => worker.send({ type: 'mofuru:metrics', id: m.id, text }))
        .catch((err) => worker.send({ type: 'mofuru:metrics', id: m.id, error: err.message }));
    });
    worker.once('exit', (code, signal) => {
      if (stopping) return;
      const quick = Date.now() - startedAt < STEADY_MS;
      const n = quick ? (failures.get(index) ?? 0) + 1 : 0;
      failures.set(index, n);
      const delay = restartDelay(n, maxDelay);
      log.warn(`worker ${index} (pid ${worker.process.pid}) ended (${signal ?? code}); starting another in ${delay} ms`);
      setTimeout(() => stopping || fork(index), delay);
    });
    return worker;
  };
  const ready = Array.from({ length: workers }, (_, i) => new Promise((resolve, reject) => {
    const worker = fork(i + 1);
    worker.once('message', (m) => (m?.type === 'mofuru:ready' ? resolve() : undefined));
    worker.once('exit', (code) => reject(new Error(`worker ${i + 1} exited with ${code} while starting`)));
  }));
  await Promise.all(ready);
  await new Promise((resolve, reject) => {
    http.once('error', reject);
    http.listen({ port: options.port, host: options.host, backlog: limits.listenBacklog }, resolve);
  });
  process.stdout.write(`listening on http://${options.host}:${http.address().port}\n`);
  const stop = (signal) => {
    log.info(`${signal}: closing ${workers} workers`);
    stopping = true;
    // Still listening while the workers drain: they answer health checks and refuse newcomers.
    for (const worker of Object.values(cluster.workers)) worker.process.kill('SIGTERM');
    // None alive (one waiting to be started again, say): nothing to wait for.
    if (Object.keys(cluster.workers).length === 0) process.exit(0);
    const deadline = setTimeout(() => process.exit(1), (drainSecondsFrom(process.env) + 10) * 1000).unref();
    cluster.on('exit', () => {
      if (Object.keys(cluster.workers).length === 0) {
        clearTimeout(deadline);
        process.exit(0);
      }
    });
  };
  process.once('SIGINT', stop);
  process.once('SIGTERM', stop);
}

/** The metrics of every worker, added up by the primary. */
function clusterMetrics() {
  const id = Math.random().toString(36).slice(2);
  return new Promise((resolve, reject) => {
    const timer = setTimeout(() => (process.off('message', on), reject(new Error('no answer from the primary'))), 5000);
    const on = (m) => {
      if (m?.type !== 'mofuru:metrics' || m.id !== id) return;
      clearTimeout(timer);
      process.off('message', on);
      if (m.error) reject(new Error(m.error));
      else resolve(m.text);
    };
    process.on('message', on);
    process.send({ type: 'mofuru:metrics', id });
  });
}

async function worker() {
  const index = Number(process.env.WORKER_INDEX);
  const options = optionsFrom(process.env, log);
  const drainSeconds = drainSecondsFrom(process.env);
  survive(log);
  // Only the workers load the server: the primary stays small.
  const { startServer } = await import('./server.mjs');
  const limits = workerLimits(options.limits, workerCount(process.env.WORKERS));
  const server = await startServer({ ...options, limits, adminPort: options.adminPort === 0 ? 0 : options.adminPort + index, listen: false, clusterMetrics });
  // The primary collects each worker's registry for the sum; constructing one starts the
  // worker's side of that exchange.
  new AggregatorRegistry();
  AggregatorRegistry.setRegistries([server.metrics.register]);
  setupWorker(server.io);
  process.send({ type: 'mofuru:ready' });
  const stop = () => server.drain(drainSeconds).then(() => process.exit(0));
  process.once('SIGTERM', stop);
  process.once('SIGINT', () => {});
}

(cluster.isPrimary ? primary() : worker()).catch((err) => {
  process.stderr.write(`[match-server] error: ${err.message}\n`);
  process.exit(1);
});
