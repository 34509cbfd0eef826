// Entry point: `node src/main.mjs` starts the server from the environment (HOST, PORT,
// ADMIN_TOKEN, ADMIN_PORT, LOG_LEVEL, PING_INTERVAL, PING_TIMEOUT, REVERSI_VERSION) and prints "listening on http://HOST:PORT" once ready.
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

/** A positive number of milliseconds, or undefined (socket.io's default) when not set. */
function msFrom(text) {
  if (text === undefined || text === '') return undefined;
  const ms = Number(text);
  if (!Number.isInteger(ms) || ms <= 0) throw new Error(`not a positive number of milliseconds: ${text}`);
  return ms;
}

async function main() {
  const log = createLogger();
  const host = process.env.HOST || '127.0.0.1';
  const server = await startServer({
    host,
    port: portFrom(process.env.PORT, 3000),
    adminToken: process.env.ADMIN_TOKEN || undefined,
    adminPort: portFrom(process.env.ADMIN_PORT, 3001),
    pingInterval: msFrom(process.env.PING_INTERVAL),
    pingTimeout: msFrom(process.env.PING_TIMEOUT),
    reversiVersion: process.env.REVERSI_VERSION || undefined,
    log,
  });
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
