// How the server's Node processes are started. Left to itself, V8 lets a busy process's old
// generation grow to several times what it holds and its young generation to 32 MiB after a
// burst of connections, and gives neither back soon: under attack that headroom, not what the
// sessions hold, is most of a process's memory. Semi-spaces of 2 MiB and an old generation
// allowed to grow to twice what it holds keep it near what it holds, for a few percent more
// CPU. Two malloc arenas keep memory freed on V8's and libuv's helper threads from staying
// with each of them. The start scripts (package.json, deploy/) give the same.
export const NODE_FLAGS = Object.freeze(['--max-semi-space-size=2', '--heap-growing-percent=100']);
export const NODE_ENV = Object.freeze({ MALLOC_ARENA_MAX: '2' });

/** `execArgv` with the server's flags added, except those it already sets. */
export function withNodeFlags(execArgv) {
  const named = (flag) => flag.split('=')[0];
  const given = new Set(execArgv.map(named));
  return [...execArgv, ...NODE_FLAGS.filter((flag) => !given.has(named(flag)))];
}

/** `env` with the server's defaults for what it leaves unset or empty. */
export function withNodeEnv(env) {
  const out = { ...env };
  for (const [name, value] of Object.entries(NODE_ENV)) if (!out[name]) out[name] = value;
  return out;
}
