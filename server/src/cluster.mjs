// `npm run cluster`: one port served by several server processes on this machine. The primary
// process only accepts connections and hands each one to a worker, always the same worker for
// one session (long-polling clients send several requests); the workers share the match state
// and their broadcasts through the Redis at REDIS_URL, which is required here. WORKERS sets
// how many (one per core by default); the other settings are those of src/main.mjs, with the
// admin endpoint of worker i on ADMIN_PORT + i. A worker that dies is replaced; its players
// lose their connection, come back through the game's reconnection and land on a live worker.
import cluster from 'node:cluster';
import { createServer } from 'node:http';
import { availableParallelism } from 'node:os';
import { setupPrimary, setupWorker } from '@socket.io/sticky';
import { startServer } from './server.mjs';
import { createLogger } from './log.mjs';
import { optionsFrom } from './main.mjs';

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
  // The first bytes of each connection travel to its worker as a Buffer.
  cluster.setupPrimary({ serialization: 'advanced' });
  let stopping = false;
  const fork = (index) => {
    const worker = cluster.fork({ WORKER_INDEX: String(index) });
    worker.once('exit', (code, signal) => {
      if (stopping) return;
      log.warn(`worker ${index} (pid ${worker.process.pid}) ended (${signal ?? code}); starting another`);
      fork(index);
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
    http.listen(options.port, options.host, resolve);
  });
  process.stdout.write(`listening on http://${options.host}:${http.address().port}\n`);
  const stop = (signal) => {
    log.info(`${signal}: closing ${workers} workers`);
    stopping = true;
    http.close();
    for (const worker of Object.values(cluster.workers)) worker.process.kill('SIGTERM');
    const deadline = setTimeout(() => process.exit(1), 10000).unref();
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

async function worker() {
  const index = Number(process.env.WORKER_INDEX);
  const options = optionsFrom(process.env, log);
  const server = await startServer({ ...options, adminPort: options.adminPort === 0 ? 0 : options.adminPort + index, listen: false });
  setupWorker(server.io);
  process.send({ type: 'mofuru:ready' });
  const stop = () => server.close().then(() => process.exit(0));
  process.once('SIGTERM', stop);
  process.once('SIGINT', () => {});
}

(cluster.isPrimary ? primary() : worker()).catch((err) => {
  process.stderr.write(`[match-server] error: ${err.message}\n`);
  process.exit(1);
});
