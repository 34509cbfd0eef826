// The operators' endpoint: announce maintenance to every client and read the server's figures.
// It listens on the loopback address only and answers only requests that carry the token
// ("Authorization: Bearer <token>"); without a token it is not started at all.
import { createServer } from 'node:http';
import { createHash, timingSafeEqual } from 'node:crypto';
import { throttledLog } from './guards.mjs';

const ADMIN_HOST = '127.0.0.1';
const MAX_BODY_BYTES = 4096;
const MAX_DATE_LENGTH = 64;

const digest = (text) => createHash('sha256').update(text, 'utf8').digest();

/** Compares in time independent of where the texts differ; hashing first hides the length too. */
function tokenMatches(expectedDigest, header) {
  const match = typeof header === 'string' ? /^Bearer (.+)$/.exec(header) : null;
  return match !== null && timingSafeEqual(expectedDigest, digest(match[1]));
}

function reply(res, status, body) {
  const text = JSON.stringify(body);
  res.writeHead(status, { 'content-type': 'application/json', 'content-length': Buffer.byteLength(text) });
  res.end(text);
}

/** The request body as text, or null when it is longer than MAX_BODY_BYTES (the rest is read and discarded). */
function readBody(req) {
  return new Promise((resolve, reject) => {
    const chunks = [];
    let size = 0;
    req.on('data', (chunk) => {
      size += chunk.length;
      if (size <= MAX_BODY_BYTES) chunks.push(chunk);
    });
    req.on('end', () => resolve(size > MAX_BODY_BYTES ? null : Buffer.concat(chunks).toString('utf8')));
    req.on('error', reject);
  });
}

/** The maintenance notice from a request body, or null when it is not one. */
function parseMaintenance(text) {
  let body;
  try {
    body = JSON.parse(text);
  } catch {
    return null;
  }
  if (body === null || typeof body !== 'object') return null;
  const { maintenance_switch, begin_maintenance_date } = body;
  if (typeof maintenance_switch !== 'boolean') return null;
  if (typeof begin_maintenance_date !== 'string' || begin_maintenance_date.length > MAX_DATE_LENGTH) return null;
  return { maintenance_switch, begin_maintenance_date };
}

/**
 * Starts the endpoint. `announce(notice)` sends the notice and returns how many clients it
 * reached; `stats()` returns the figures for GET /stats.
 */
export async function startAdmin({ token, port = 0, announce, stats, log, logLimits = {} }) {
  const expected = digest(token);
  // Anyone on the machine may knock: a few lines per interval and a count of the rest.
  const refusedLog = throttledLog(log.warn, { ...logLimits, what: 'refused admin requests' });
  const server = createServer(async (req, res) => {
    try {
      if (!tokenMatches(expected, req.headers.authorization)) {
        refusedLog(`admin request refused: wrong or missing token (${req.method} ${req.url.slice(0, 40)})`);
        return reply(res, 401, { error: 'unauthorized' });
      }
      if (req.url === '/maintenance' && req.method === 'POST') {
        const body = await readBody(req);
        if (body === null) return reply(res, 413, { error: 'body too large' });
        const notice = parseMaintenance(body);
        if (notice === null) {
          return reply(res, 400, { error: 'expected {"maintenance_switch": boolean, "begin_maintenance_date": string}' });
        }
        const notified = announce(notice);
        log.info(`maintenance announced to ${notified} clients (switch ${notice.maintenance_switch})`);
        return reply(res, 200, { notified });
      }
      if (req.url === '/stats' && req.method === 'GET') return reply(res, 200, await stats());
      return reply(res, 404, { error: 'not found' });
    } catch (err) {
      log.warn(`admin request failed: ${err.message}`);
      if (!res.headersSent) reply(res, 400, { error: 'bad request' });
    }
  });
  await new Promise((resolve, reject) => {
    server.once('error', reject);
    // Exclusive: in a cluster each worker has an endpoint of its own, not one shared by all.
    server.listen({ port, host: ADMIN_HOST, exclusive: true }, () => {
      server.off('error', reject);
      resolve();
    });
  });
  return {
    port: server.address().port,
    close: () =>
      new Promise((resolve) => {
        refusedLog.flush();
        server.close(() => resolve());
        server.closeAllConnections();
      }),
  };
}
