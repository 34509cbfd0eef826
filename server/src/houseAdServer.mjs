// The house-ad service: which of the maker's other apps an app should promote, and that app's
// picture. GET /appinfo?bundle_identifier=…&os=…&lang=… answers one record whose fields are all
// strings; GET /appimage/<imageid> answers the picture as PNG. Read-only; nothing a client sends
// names a file.
import { createServer } from 'node:http';
import { readFile } from 'node:fs/promises';
import { createLogger, quote } from './log.mjs';
import { picturePng } from './houseAdPictures.mjs';
import { ConnectionGate, DEFAULT_LIMITS, throttledLog } from './guards.mjs';

const RECORD_FIELDS = ['is_open', 'start_show_launch_count', 'display_time', 'imageid', 'url', 'is_text'];
const TEXT_FIELDS = ['title', 'description', 'yes_button_text', 'no_button_text'];
const FALLBACK_LANGUAGE = 'English';

/** Reads and checks a records file: { apps: [{ bundle_identifier, …, text: { Japanese: {…}, English: {…} } }] }. */
export async function loadRecords(path) {
  const parsed = JSON.parse(await readFile(path, 'utf8'));
  if (!Array.isArray(parsed?.apps)) throw new Error(`${path}: "apps" must be a list`);
  for (const [i, app] of parsed.apps.entries()) {
    if (typeof app.bundle_identifier !== 'string' || app.bundle_identifier === '') throw new Error(`${path}: app ${i} has no bundle_identifier`);
    for (const f of RECORD_FIELDS) if (app[f] !== undefined && typeof app[f] !== 'string') throw new Error(`${path}: ${app.bundle_identifier}.${f} must be a string`);
  }
  return parsed.apps;
}

/**
 * The record for one asking app: the first app in the list other than the asker, with its texts
 * in the asked language (English when there are none). No other app: a record that is switched off.
 */
export function recordFor(apps, bundleIdentifier, language) {
  const app = apps.find((a) => a.bundle_identifier !== bundleIdentifier);
  if (!app) return { is_open: '0' };
  const record = {};
  for (const f of RECORD_FIELDS) if (app[f] !== undefined) record[f] = app[f];
  const texts = app.text?.[language] ?? app.text?.[FALLBACK_LANGUAGE] ?? {};
  for (const f of TEXT_FIELDS) if (typeof texts[f] === 'string') record[f] = texts[f];
  return record;
}

/**
 * Starts the service and resolves once it listens. Options: host (127.0.0.1), port (3002; 0
 * picks a free one), apps (the records) or recordsPath (a records file), log, limits (the
 * connection limits of the match server's DEFAULT_LIMITS that apply, and the log lines per interval).
 * Resolves to { host, port, close() }.
 */
export async function startHouseAdServer({ host = '127.0.0.1', port = 3002, apps, recordsPath, log = createLogger(), limits = {} } = {}) {
  const limit = { ...DEFAULT_LIMITS, ...limits };
  const records = apps ?? (await loadRecords(recordsPath));
  // One line per request would fill a disk under load: a few per interval and a count.
  const logged = throttledLog(log.info, { perInterval: limit.droppedLinesPerInterval, intervalMs: limit.droppedLogIntervalMs, what: 'requests' });
  const refusedLog = throttledLog(log.warn, { perInterval: limit.droppedLinesPerInterval, intervalMs: limit.droppedLogIntervalMs, what: 'refused connections' });
  const http = createServer({ connectionsCheckingInterval: 1000 }, (req, res) => {
    const send = (status, type, body) => {
      res.writeHead(status, { 'content-type': type, 'cache-control': 'no-store' });
      res.end(body);
    };
    let url;
    try {
      url = new URL(req.url, 'http://localhost');
    } catch {
      return send(400, 'text/plain', 'bad request\n');
    }
    if (req.method !== 'GET') return send(405, 'text/plain', 'only GET\n');
    if (url.pathname === '/appinfo') {
      const bundle = url.searchParams.get('bundle_identifier');
      if (!bundle) return send(400, 'text/plain', 'bundle_identifier is required\n');
      const lang = url.searchParams.get('lang') ?? FALLBACK_LANGUAGE;
      logged(`appinfo for ${quote(bundle)} os=${quote(url.searchParams.get('os') ?? '')} lang=${quote(lang)}`);
      return send(200, 'application/json; charset=utf-8', JSON.stringify(recordFor(records, bundle, lang)));
    }
    if (url.pathname.startsWith('/appimage/')) {
      let name;
      try {
        name = decodeURIComponent(url.pathname.slice('/appimage/'.length));
      } catch {
        return send(400, 'text/plain', 'bad picture name\n');
      }
      const png = picturePng(name);
      if (!png) return send(404, 'text/plain', 'no such picture\n');
      return send(200, 'image/png', png);
    }
    return send(404, 'text/plain', 'not found\n');
  });
  const gate = new ConnectionGate(http, limit, (reason, address) => refusedLog(`refused a connection from ${address}: ${reason}`));
  await new Promise((resolve, reject) => {
    http.once('error', reject);
    http.listen(port, host, resolve);
  });
  return {
    host,
    port: http.address().port,
    close: () => new Promise((resolve) => {
      logged.flush();
      refusedLog.flush();
      http.close(() => resolve());
      http.closeAllConnections();
      gate.resetAll();
    }),
  };
}
