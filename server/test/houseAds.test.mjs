/*
 * Starts a house-ad server on a small list of records and checks over HTTP which app it offers, in
 * which language, and which pictures it serves. The server is shared and only read from, so these
 * tests do not depend on their order; the one that needs a shorter list starts another server. The
 * last test turns from the made-up list to the records shipped with the server.
 */
import { test, before, after } from 'node:test';
import assert from 'node:assert/strict';
import { startHouseAdServer, loadRecords } from '../src/houseAdServer.mjs';
import { createLogger } from '../src/log.mjs';
import { fileURLToPath } from 'node:url';

/**
 * The order counts: the first record is offered to every app but itself. The second has only an
 * English title, which shows what happens to missing fields. The doubled backslash puts a
 * backslash and an n into the text, not a line break, and the tests expect it to come through
 * unchanged.
 */
const apps = [
  {
    bundle_identifier: 'com.mofuru.memory',
    is_open: '1',
    start_show_launch_count: '3',
    display_time: '60',
    imageid: 'memory',
    url: 'https://mofuru.invalid/memory/',
    text: {
      Japanese: { title: 'もふるの しんけいすいじゃく', description: 'めくって\\nそろえて', yes_button_text: 'みてみる', no_button_text: 'あとで' },
      English: { title: 'Mofuru Memory', description: 'Turn\\nand match', yes_button_text: 'Take a look', no_button_text: 'Later' },
    },
  },
  { bundle_identifier: 'com.mofuru.five', is_open: '1', imageid: 'five', text: { English: { title: 'Five' } } },
];

let server;
let base;
before(async () => {
  // Port 0 lets the system pick a free port, so the address can be built only after the start.
  server = await startHouseAdServer({ port: 0, apps, log: createLogger('silent') });
  base = `http://127.0.0.1:${server.port}`;
});
after(() => server.close());

const info = (query) => fetch(`${base}/appinfo?${new URLSearchParams(query)}`);

test('an app is offered another app, in its language, every field a string', async () => {
  const cases = [
    [{ bundle_identifier: 'com.mofuru.reversi', os: 'Unknown', lang: 'Japanese' }, 'もふるの しんけいすいじゃく', 'みてみる'],
    [{ bundle_identifier: 'com.mofuru.reversi', os: 'Android', lang: 'English' }, 'Mofuru Memory', 'Take a look'],
    // A language without texts falls back to English.
    [{ bundle_identifier: 'com.mofuru.reversi', os: 'iOS', lang: 'French' }, 'Mofuru Memory', 'Take a look'],
    // Never itself: the memory game is offered the next app.
    [{ bundle_identifier: 'com.mofuru.memory', os: 'Unknown', lang: 'Japanese' }, 'Five', undefined],
  ];
  for (const [query, title, yes] of cases) {
    const res = await info(query);
    assert.equal(res.status, 200);
    assert.match(res.headers.get('content-type'), /^application\/json/);
    const record = await res.json();
    assert.equal(record.title, title, JSON.stringify(query));
    // For the second record this expects undefined: a text the record lacks is left out of the
    // answer, not sent as an empty string.
    assert.equal(record.yes_button_text, yes);
    for (const [key, value] of Object.entries(record)) assert.equal(typeof value, 'string', key);
  }
  // An unknown app and a missing `os` are still answered. The comparison is exact, so the texts
  // must be flattened into the record, and `text` and `bundle_identifier` must not appear in it.
  const record = await (await info({ bundle_identifier: 'x', lang: 'English' })).json();
  assert.deepEqual(record, {
    is_open: '1', start_show_launch_count: '3', display_time: '60', imageid: 'memory', url: 'https://mofuru.invalid/memory/',
    title: 'Mofuru Memory', description: 'Turn\\nand match', yes_button_text: 'Take a look', no_button_text: 'Later',
  });
});

test('the only app in the list is offered nothing: a switched-off record', async () => {
  const lone = await startHouseAdServer({ port: 0, apps: [apps[0]], log: createLogger('silent') });
  try {
    const res = await fetch(`http://127.0.0.1:${lone.port}/appinfo?bundle_identifier=com.mofuru.memory&os=Unknown&lang=English`);
    assert.deepEqual(await res.json(), { is_open: '0' });
  } finally {
    await lone.close();
  }
});

test('pictures are PNG files of the named picture; unknown or malformed names are refused', async () => {
  for (const id of ['memory', 'five']) {
    const res = await fetch(`${base}/appimage/${id}`);
    assert.equal(res.status, 200);
    assert.equal(res.headers.get('content-type'), 'image/png');
    const png = Buffer.from(await res.arrayBuffer());
    // The eight fixed bytes that open every PNG file.
    assert.deepEqual([...png.subarray(0, 8)], [0x89, 0x50, 0x4e, 0x47, 0x0d, 0x0a, 0x1a, 0x0a]);
    // The header chunk follows: four bytes of length, its name at 12, then width at 16 and height
    // at 20, both big-endian.
    assert.equal(png.toString('ascii', 12, 16), 'IHDR');
    assert.deepEqual([png.readUInt32BE(16), png.readUInt32BE(20)], [640, 360]);
  }
  // The slash in the second path is encoded so that fetch does not resolve the two dots itself and
  // the server receives them. The third ends in a broken percent escape, which cannot be decoded
  // and so gives 400 instead of 404.
  for (const [path, status] of [['/appimage/missing', 404], ['/appimage/..%2Fpackage.json', 404], ['/appimage/%E0%A4%A', 400], ['/appimage/', 404]]) {
    assert.equal((await fetch(base + path)).status, status, path);
  }
});

test('requests without an app, of other methods or to other paths are refused', async () => {
  assert.equal((await info({ os: 'Unknown', lang: 'English' })).status, 400);
  assert.equal((await fetch(`${base}/appinfo?bundle_identifier=x`, { method: 'POST' })).status, 405);
  assert.equal((await fetch(`${base}/`)).status, 404);
});

test('the records shipped beside the server load and offer the game something to show', async () => {
  // Resolved from this module's own location, so the test works from any working directory.
  const shipped = await loadRecords(fileURLToPath(new URL('../house-ads.json', import.meta.url)));
  assert.ok(shipped.length >= 1);
  const { recordFor } = await import('../src/houseAdServer.mjs');
  const record = recordFor(shipped, 'com.mofuru.reversi', 'Japanese');
  assert.equal(record.is_open, '1');
  assert.ok(record.title && record.imageid);
  // The running server was started with the list above, not the shipped one, so this shows that it
  // has the picture a shipped record names.
  const res = await fetch(`${base}/appimage/${record.imageid}`);
  assert.equal(res.status, 200);
});
