// How the server's Node processes are started. A process's young generation grows to 32 MiB
// under a burst of new connections and stays there; at 2 MiB a scavenge costs well under a
// millisecond at full load, and each process holds about 40 MiB less. Fewer malloc arenas keep
// the memory freed by the connection threads from staying with each of them.
export const NODE_FLAGS = Object.freeze(['--max-semi-space-size=2', '--heap-growing-percent=100']);
export const NODE_ENV = Object.freeze({ MALLOC_ARENA_MAX: '2' });

/** `execArgv` with the server's flags added, except those it already sets. */
export function withNodeFlags(execArgv) {
  const named = (flag) => flag.split('=')[0];
  const given = new Set(execArgv.map(named));
  return [...execArgv, ...NODE_FLAGS.filter((flag) => !given.has(named(flag)))];
}

/** `env` with the server's defaults for what it does not set. */
export function withNodeEnv(env) {
  return { ...NODE_ENV, ...env };
}
