/*
 * Runs the server's entry script as a real child process and follows it from start to exit: the
 * port is read from standard output, one client registers through it, and SIGTERM must end the
 * process with code 0.
 */
import { test } from 'node:test';
import assert from 'node:assert/strict';
import { spawn } from 'node:child_process';
import { fileURLToPath } from 'node:url';
import { connect } from '../testing/harness.mjs';

const MAIN = fileURLToPath(new URL('../src/main.mjs', import.meta.url));

test('started as a process it prints one "listening on" line, serves, and stops on SIGTERM', { timeout: 15000 }, async () => {
  const child = spawn(process.execPath, [MAIN], {
    env: { ...process.env, PORT: '0', LOG_LEVEL: 'silent', ADMIN_TOKEN: '' },
    stdio: ['ignore', 'pipe', 'pipe'],
  });
  // Registered before anything can end the child: the exit event fires once and would be missed by
  // a later listener.
  const exited = new Promise((resolve) => child.once('exit', (code) => resolve(code)));
  try {
    let stdout = '';
    const port = await new Promise((resolve, reject) => {
      child.stdout.on('data', (chunk) => {
        stdout += chunk;
        // Output may arrive in pieces, so the pattern runs on all text so far and demands the
        // newline: a port split into 51 and 234 must be read as 51234, not 51.
        const match = /^listening on http:\/\/127\.0\.0\.1:(\d+)\n/.exec(stdout);
        if (match) resolve(Number(match[1]));
      });
      child.once('exit', (code) => reject(new Error(`exited with ${code} before listening`)));
    });
    const client = await connect(port);
    client.emit('RequestReversiAddNewPlayer', { version: '1', name: 'Guest' });
    assert.equal(await client.next('ResponseReversiAddNewPlayer'), 0);
    client.close();
    child.kill('SIGTERM');
    assert.equal(await exited, 0);
    assert.equal(stdout, `listening on http://127.0.0.1:${port}\n`);
  } finally {
    if (child.exitCode === null) child.kill('SIGKILL');
  }
});
