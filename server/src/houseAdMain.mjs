// Entry point of the house-ad service: `node src/houseAdMain.mjs` (npm run house-ads). HOUSE_AD_HOST
// (127.0.0.1), HOUSE_AD_PORT (3002; 0 picks a free one), HOUSE_AD_RECORDS (the records file,
// house-ads.json beside package.json), LOG_LEVEL. Prints "listening on http://HOST:PORT" once ready.
import { fileURLToPath } from 'node:url';
import { startHouseAdServer } from './houseAdServer.mjs';
import { createLogger } from './log.mjs';

const DEFAULT_RECORDS = fileURLToPath(new URL('../house-ads.json', import.meta.url));

function portFrom(text, fallback) {
  if (text === undefined || text === '') return fallback;
  const port = Number(text);
  if (!Number.isInteger(port) || port < 0 || port > 65535) throw new Error(`not a port: ${text}`);
  return port;
}

try {
  const log = createLogger();
  const host = process.env.HOUSE_AD_HOST || '127.0.0.1';
  const server = await startHouseAdServer({
    host,
    port: portFrom(process.env.HOUSE_AD_PORT, 3002),
    recordsPath: process.env.HOUSE_AD_RECORDS || DEFAULT_RECORDS,
    log,
  });
  process.stdout.write(`listening on http://${host}:${server.port}\n`);
  const stop = () => server.close().then(() => process.exit(0));
  process.once('SIGINT', stop);
  process.once('SIGTERM', stop);
} catch (err) {
  process.stderr.write(`[house-ads] error: ${err.message}\n`);
  process.exit(1);
}
