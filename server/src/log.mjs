// Log lines go to stderr with a short prefix, so stdout carries only the "listening on" line
// that launchers wait for. LOG_LEVEL chooses how much: error, warn, info (default), debug, silent.
const LEVELS = { silent: 0, error: 1, warn: 2, info: 3, debug: 4 };

export function createLogger(level = process.env.LOG_LEVEL ?? 'info', write = (line) => process.stderr.write(line + '\n')) {
  const threshold = LEVELS[level] ?? LEVELS.info;
  const at = (name) => (LEVELS[name] <= threshold ? (message) => write(`[match-server] ${name}: ${message}`) : () => {});
  return { error: at('error'), warn: at('warn'), info: at('info'), debug: at('debug') };
}

/** Quotes text that came from a client, shortened, so a log line stays one line and short. */
export function quote(value, max = 80) {
  const text = typeof value === 'string' ? value : String(value);
  return JSON.stringify(text.length > max ? text.slice(0, max) + '…' : text);
}
