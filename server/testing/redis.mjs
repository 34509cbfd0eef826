// A real redis-server of the tests' own on a free loopback port, without persistence, stopped
// by its process id. scripts/setup-system.sh installs the program.
import { spawn, execFileSync } from 'node:child_process';
import { createServer } from 'node:net';

const START_TIMEOUT_MS = 10000;

function freePort() {
  return new Promise((resolve, reject) => {
    const probe = createServer();
    probe.once('error', reject);
    probe.listen(0, '127.0.0.1', () => {
      const { port } = probe.address();
      probe.close(() => resolve(port));
    });
  });
}

/** Whether redis-server can be run here. */
export function haveRedis() {
  try {
    execFileSync('redis-server', ['--version'], { stdio: 'ignore' });
    return true;
  } catch {
    return false;
  }
}

async function startOnce(port) {
  const child = spawn('redis-server', ['--port', String(port), '--bind', '127.0.0.1', '--save', '', '--appendonly', 'no', '--protected-mode', 'yes'], {
    stdio: ['ignore', 'pipe', 'pipe'],
  });
  let out = '';
  await new Promise((resolve, reject) => {
    const timer = setTimeout(() => reject(new Error(`redis-server did not start within ${START_TIMEOUT_MS} ms: ${out}`)), START_TIMEOUT_MS);
    child.stdout.on('data', (chunk) => {
      if (out.length < 20000) out += chunk;
      if (out.includes('Ready to accept connections')) {
        clearTimeout(timer);
        resolve();
      }
    });
    child.once('exit', (code) => {
      clearTimeout(timer);
      reject(new Error(`redis-server exited with ${code}: ${out.slice(-500)}`));
    });
  });
  child.stdout.resume();
  child.stderr.resume();
  // Not left behind when the test process ends early.
  const orphanGuard = () => {
    if (child.exitCode === null) process.kill(child.pid, 'SIGKILL');
  };
  process.once('exit', orphanGuard);
  return {
    url: `redis://127.0.0.1:${port}`,
    port,
    pid: child.pid,
    stop() {
      if (child.exitCode !== null || child.signalCode !== null) return Promise.resolve();
      process.off('exit', orphanGuard);
      const exited = new Promise((resolve) => child.once('exit', resolve));
      process.kill(child.pid, 'SIGKILL');
      return exited;
    },
  };
}

/**
 * Starts a redis-server; resolves to { url, port, pid, stop() }. With `port`, on that port (a
 * Redis started again where a stopped one was, empty).
 */
export async function startRedis({ port } = {}) {
  if (port) return startOnce(port);
  let lastError;
  // The port found free may be taken before redis binds it: another engineer's run, say.
  for (let attempt = 0; attempt < 3; attempt++) {
    try {
      return await startOnce(await freePort());
    } catch (err) {
      lastError = err;
    }
  }
  throw lastError;
}
