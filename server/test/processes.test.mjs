// Several server processes over one Redis: players on different servers pair, play and see
// each other leave, the shared state cannot be won twice, and a process that dies has its
// rooms closed by the others.
import { test, before, after } from 'node:test';
import assert from 'node:assert/strict';
import { spawn, fork } from 'node:child_process';
import { readFileSync } from 'node:fs';
import { createServer, connect as tcpConnect } from 'node:net';
import { stopReadsOfHandedConnections } from '../src/handoff.mjs';
import { fileURLToPath } from 'node:url';
import { startTestServer, connect, startedMatch, pairAndStart, uniqueGameName, moveText, listeningPort } from '../testing/harness.mjs';
import { startRedis, haveRedis } from '../testing/redis.mjs';
import { connectRedis } from '../src/redisMatchStore.mjs';
import { Board } from '../src/rules.mjs';

/**
 * False lets the tests run; a string skips them and is shown as the reason.
 */
const skip = haveRedis() ? false : 'redis-server is not installed (scripts/setup-system.sh installs it)';
const MAIN = fileURLToPath(new URL('../src/main.mjs', import.meta.url));

let redis;
let one;
let two;
const open = [];
/**
 * Connects a player and records it in `open`, so that after() closes it even when its test fails
 * halfway.
 */
const client = async (server) => {
  const c = await connect(server.port);
  open.push(c);
  return c;
};

// The hook returns early when the tests are skipped, because starting Redis would fail without the
// binary. `redis`, `one` and `two` then stay undefined.
before(async () => {
  if (skip) return;
  redis = await startRedis();
  [one, two] = await Promise.all([startTestServer({ redisUrl: redis.url }), startTestServer({ redisUrl: redis.url })]);
});

// Clients go first, then the servers, and Redis last, so the servers still have their store while
// they shut down. The optional calls cover a before() that returned early or failed.
after(async () => {
  for (const c of open) c.close();
  await Promise.all([one?.close(), two?.close()]);
  await redis?.stop();
});

test('players on two servers pair at random, play in turn and see the other leave', { skip, timeout: 15000 }, async () => {
  const m = await startedMatch(one.port, two.port);
  open.push(m);
  const moves = [[2, 4, 0], [2, 3, 1], [1, 2, 0]];
  for (const [x, z, turn] of moves) {
    (turn === 0 ? m.dark : m.light).emit('RequestReversiCommand', moveText(x, z, turn));
    assert.equal(await m.dark.next('NotifyReversiCommand'), moveText(x, z, turn));
    assert.equal(await m.light.next('NotifyReversiCommand'), moveText(x, z, turn));
  }
  // Out of turn on the other server: the board is shared, so it is refused there too.
  m.dark.emit('RequestReversiCommand', moveText(1, 5, 0));
  // A refused move gets no answer to wait for. Once both clients have synced, a relay would have
  // arrived, so an empty queue means refusal.
  await Promise.all([m.dark.sync(), m.light.sync()]);
  assert.equal(m.light.pending('NotifyReversiCommand'), 0);
  const leaverId = m.light.id;
  m.light.emit('RequestLeaveMatchingRoom');
  assert.deepEqual(await m.dark.nextRecord('NotifyRemovePlayerFrom'), { disconnect_player_id: leaverId });
});

/**
 * Holds back what `server` sends to the other processes until release(), as a busy process or
 * a slow link would: the notices of one room then land after the player has moved on.
 */
function holdPublishing(server) {
  const adapter = server.io.of('/').adapter;
  const publish = adapter.doPublish;
  const held = [];
  adapter.doPublish = (message) => (held.push(message), Promise.resolve(''));
  return {
    held,
    async release() {
      // The real method goes back first, so anything published from here on is sent normally. The
      // held messages are then sent one at a time, which keeps their order; call() supplies the
      // adapter as `this`, since the method was taken off its object.
      adapter.doPublish = publish;
      for (const message of held) await publish.call(adapter, message);
    },
  };
}

// The player on server two moves on to a new game on server two while a notice about its old
// room, sent by server one, is still on its way: the notice must not reach it in the new game.
const LATE_NOTICES = [
  {
    name: 'the opponent leaving the old room',
    event: 'NotifyRemovePlayerFrom',
    // Each old() sets up the old room and returns `near`, the player on server two who will move
    // on, `far`, the player on server one, and late(), which triggers the notice. late() must not
    // run before publishing is held.
    async old() {
      const m = await startedMatch(one.port, two.port);
      open.push(m);
      // Sides are drawn at pairing, so Dark may be on either server. The port in the client's
      // connection address tells which player is on server one.
      const [far, near] = m.dark.socket.io.uri.endsWith(`:${one.port}`) ? [m.dark, m.light] : [m.light, m.dark];
      return { far, near, late: () => far.emit('RequestLeaveMatchingRoom') };
    },
  },
  {
    name: 'a move of the old game',
    event: 'NotifyReversiCommand',
    async old() {
      const m = await startedMatch(one.port, two.port);
      open.push(m);
      const farIsDark = m.dark.socket.io.uri.endsWith(`:${one.port}`);
      const [far, near] = farIsDark ? [m.dark, m.light] : [m.light, m.dark];
      // The late move has to be legal for `far`, or nothing would be published. If `far` is Dark
      // it opens with (2, 4); if it is Light, Dark's (2, 4) is played and received first, and
      // `far` answers with (2, 3).
      if (!farIsDark) {
        near.emit('RequestReversiCommand', moveText(2, 4, 0));
        await far.next('NotifyReversiCommand');
        await near.next('NotifyReversiCommand');
      }
      return { far, near, late: () => far.emit('RequestReversiCommand', farIsDark ? moveText(2, 4, 0) : moveText(2, 3, 1)) };
    },
  },
  {
    name: 'a random pairing the player walked away from',
    event: 'NotifyReadyRandomMatch',
    async old() {
      const gameName = uniqueGameName();
      const [near, far] = [await client(two), await client(one)];
      // `near` must be waiting before `far` asks, so that the pairing is made on server one and
      // its notice to `near` has to cross to server two.
      near.emit('RequestRandomMatch', { gameName });
      await near.next('ResponseRandomMatch');
      return { far, near, late: () => far.emit('RequestRandomMatch', { gameName }) };
    },
  },
];

for (const { name, event, old } of LATE_NOTICES) {
  test(`a late notice from another server about the old room does not reach a player in its next game: ${name}`, { skip, timeout: 15000 }, async () => {
    const { far, near, late } = await old();
    // The old game may already have delivered this event: when `near` was Dark it has its own
    // opening move, a count of 1. Only what arrives beyond this baseline is judged.
    const before = near.received.filter((r) => r.event === event).length;
    const hold = holdPublishing(one);
    late();
    // Waits until server one has handled the late request, so its notice is in `held` before
    // `near` starts the next game.
    await far.sync();
    assert.ok(hold.held.length > 0, 'server one had something to send to server two');
    const next = await pairAndStart(near, await client(two));
    await hold.release();
    // Sent after the held messages on the same channel, so it arrives after them.
    one.io.to(near.id).emit('TestProbe');
    await near.next('TestProbe');
    const seen = near.received.filter((r) => r.event === event).length - before;
    // For the pairing event one arrival is right, the one for the new game; a second would be the
    // old room's. For the other events the new game has produced none yet, so the count must be 0.
    assert.equal(seen, event === 'NotifyReadyRandomMatch' ? 1 : 0, `"${event}" of the old room reached the player`);
    next.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
    assert.equal(await next.light.next('NotifyReversiCommand'), moveText(2, 4, 0));
    assert.equal(next.dark.pending('NotifyRemovePlayerFrom') + next.light.pending('NotifyRemovePlayerFrom'), 0);
  });
}

test('a room made on one server is entered from the other; a lost connection is heard across', { skip, timeout: 15000 }, async () => {
  const [creator, joiner] = [await client(one), await client(two)];
  creator.emit('RequestCreateMatchingRoom', { gameName: 'ReversiOnline' });
  const { password } = await creator.nextRecord('ResponseCreateMatchingRoom');
  joiner.emit('RequestEnterMatchingRoom', { password: 'ZZZZZZZZ', gameName: 'ReversiOnline' });
  assert.equal(await joiner.next('ResponseEnterMatchingRoom'), 1);
  // Status 1 above answered an unknown password. The real one is sent in lower case to show that
  // entry does not depend on case.
  joiner.emit('RequestEnterMatchingRoom', { password: password.toLowerCase(), gameName: 'ReversiOnline' });
  await Promise.all([creator.nextArgs('NotifyReadyPasswordMatch'), joiner.nextArgs('NotifyReadyPasswordMatch')]);
  creator.emit('RequestMemoryGameStart');
  joiner.emit('RequestMemoryGameStart');
  const [a, b] = await Promise.all([creator.nextRecord('ResponseMemoryGameStart'), joiner.nextRecord('ResponseMemoryGameStart')]);
  // Both players must get the same seed although different servers answer them. The turns are 0
  // and 1 in either order, so their sum is 1.
  assert.equal(a.seed, b.seed);
  assert.equal(a.turn + b.turn, 1);
  // Read before close(), because a Socket.IO client socket has no id after it disconnects.
  const gone = creator.id;
  creator.close();
  assert.deepEqual(await joiner.nextRecord('NotifyRemovePlayerFrom'), { disconnect_player_id: gone });
});

// A race can come out right by luck, so it is run eight times. Each round uses a fresh game name,
// which keeps the losing racer, still waiting for a partner, out of the next round.
test('two servers racing for one waiting player or one open room: exactly one wins each time', { skip, timeout: 20000 }, async () => {
  for (let round = 0; round < 8; round++) {
    const game = uniqueGameName();
    const waiting = await client(one);
    waiting.emit('RequestRandomMatch', { gameName: game });
    await waiting.next('ResponseRandomMatch');
    const racers = [await client(one), await client(two)];
    for (const r of racers) r.emit('RequestRandomMatch', { gameName: game });
    await waiting.next('NotifyReadyRandomMatch');
    await Promise.all([...racers, waiting].map((c) => c.sync()));
    assert.equal(racers.filter((r) => r.pending('NotifyReadyRandomMatch') === 1).length, 1, 'one racer paired with the waiting player');
    // next() above already took the one expected notice, so anything pending would be a second
    // pairing.
    assert.equal(waiting.pending('NotifyReadyRandomMatch'), 0, 'the waiting player paired once');

    const owner = await client(two);
    owner.emit('RequestCreateMatchingRoom', { gameName: game });
    const { password } = await owner.nextRecord('ResponseCreateMatchingRoom');
    const joiners = [await client(one), await client(two)];
    for (const j of joiners) j.emit('RequestEnterMatchingRoom', { password, gameName: game });
    await owner.next('NotifyReadyPasswordMatch');
    await Promise.all([...joiners, owner].map((c) => c.sync()));
    // Each joiner must have exactly one reply: the winner the match notice, the loser an answer to
    // its request. Two replies or silence would break [1, 1].
    assert.deepEqual(joiners.map((j) => j.pending('NotifyReadyPasswordMatch') + j.pending('ResponseEnterMatchingRoom')).sort(), [1, 1]);
    assert.equal(joiners.filter((j) => j.pending('NotifyReadyPasswordMatch') === 1).length, 1, 'one joiner got the seat');
    assert.equal(owner.pending('NotifyReadyPasswordMatch'), 0);
  }
});

test('when a server process dies, the others close its rooms and tell the opponents; their own matches go on', { skip, timeout: 30000 }, async () => {
  // A real separate process is needed because it will be killed. Port 0 lets the system choose a
  // free port, and the short PROCESS_TIMEOUT keeps the wait for its death to be noticed small.
  const child = spawn(process.execPath, [MAIN], {
    env: { ...process.env, PORT: '0', LOG_LEVEL: 'silent', ADMIN_TOKEN: '', REDIS_URL: redis.url, PROCESS_TIMEOUT: '600', MAX_CONNECTIONS_PER_ADDRESS: '1000' },
    stdio: ['ignore', 'pipe', 'ignore'],
  });
  try {
    const port = await listeningPort(child);
    // One match across the doomed process and this one, one wholly on the two that stay.
    const across = await startedMatch(port, one.port);
    const staying = await startedMatch(one.port, two.port);
    open.push(across, staying);
    const survivor = across.dark.socket.io.uri.endsWith(`:${one.port}`) ? across.dark : across.light;
    const doomed = survivor === across.dark ? across.light : across.dark;
    const doomedId = doomed.id;
    // SIGKILL cannot be caught, so the process gets no chance to close its rooms or say goodbye.
    // The notice to the survivor has to come from the servers that remain.
    process.kill(child.pid, 'SIGKILL');
    assert.deepEqual(await survivor.nextRecord('NotifyRemovePlayerFrom', 10000), { disconnect_player_id: doomedId });
    staying.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
    assert.equal(await staying.light.next('NotifyReversiCommand'), moveText(2, 4, 0));
    assert.equal(staying.dark.pending('NotifyRemovePlayerFrom') + staying.light.pending('NotifyRemovePlayerFrom'), 0);
  } finally {
    // Both codes are null only while the child is running. After the kill above signalCode is set,
    // so this acts only when the test failed earlier.
    if (child.exitCode === null && child.signalCode === null) child.kill('SIGKILL');
  }
});

test('a connection the primary hands to a busy worker keeps every byte that comes after for the worker', { timeout: 10000 }, async () => {
  const worker = fork(fileURLToPath(new URL('../testing/handleReader.mjs', import.meta.url)), { serialization: 'advanced' });
  const server = createServer();
  let client;
  try {
    // The worker's first message says it is up; 'block' and the socket are sent only after that.
    await new Promise((resolve) => worker.once('message', resolve));
    await new Promise((resolve) => server.listen(0, '127.0.0.1', resolve));
    const accepted = new Promise((resolve) => server.once('connection', resolve));
    client = tcpConnect(server.address().port, '127.0.0.1');
    const socket = await accepted;
    // Reading, as the hand-off leaves it once it has the first bytes.
    socket.on('data', () => {});
    // Listens before the hand-over so the report cannot be missed. Messages without `read` are
    // ignored.
    const read = new Promise((resolve) => worker.on('message', (m) => m?.read && resolve(m.read)));
    // The worker is busy when the handle reaches it, and the next bytes come before it takes it.
    worker.send('block');
    // Gives the worker time to receive 'block' and become busy, so the socket handle sent next has
    // to wait in its queue.
    await new Promise((resolve) => setTimeout(resolve, 100));
    stopReadsOfHandedConnections(worker).send({ type: 'sticky:connection' }, socket);
    // Written while this process still holds the socket and the worker has not taken it. If
    // reading went on here, the data listener above would swallow these bytes and the worker would
    // never see them.
    client.write('42["RequestReversiAddNewPlayer"]');
    // Lost bytes would otherwise show only as a test timeout; after 4 seconds the race yields
    // 'nothing', and the comparison fails with a clear message.
    assert.equal(await Promise.race([read, new Promise((resolve) => setTimeout(() => resolve('nothing'), 4000))]), '42["RequestReversiAddNewPlayer"]');
  } finally {
    client?.destroy();
    server.close();
    worker.kill();
  }
});

/**
 * `npm run cluster` with two workers on the test's Redis, `env` added and the names in `unset`
 * taken out of the environment; `started` gives its port, the workers' admin ports and their stats.
 */
function startCluster(env = {}, unset = []) {
  // The child is returned at once, beside the promise, so a test can kill it even when startup
  // fails. `unset` is applied to a copy of the environment, and `env` is spread last, so it
  // overrides the defaults here.
  const token = 'cluster-test-token';
  const base = { ...process.env };
  for (const name of unset) delete base[name];
  const child = spawn(process.execPath, [fileURLToPath(new URL('../src/cluster.mjs', import.meta.url))], {
    env: { ...base, PORT: '0', LOG_LEVEL: 'info', ADMIN_TOKEN: token, ADMIN_PORT: '0', REDIS_URL: redis.url, WORKERS: '2', ...env },
    stdio: ['ignore', 'pipe', 'pipe'],
  });
  let err = '';
  child.stderr.on('data', (chunk) => (err += chunk));
  const started = listeningPort(child, () => err).then((port) => {
    // The admin ports are chosen by the system and known only from the log, hence LOG_LEVEL
    // 'info'. They are read once, when the main port is known, so both workers must have logged
    // theirs by then.
    const adminPorts = [...err.matchAll(/admin endpoint on http:\/\/127\.0\.0\.1:(\d+)/g)].map((m) => Number(m[1]));
    const stats = () =>
      Promise.all(adminPorts.map((p) => fetch(`http://127.0.0.1:${p}/stats`, { headers: { authorization: `Bearer ${token}` } }).then((r) => r.json())));
    return { port, adminPorts, stats };
  });
  return { child, started };
}

test('npm run cluster: one port, two workers, a long-polling pair on different workers plays through Redis', { skip, timeout: 30000 }, async () => {
  const { child, started } = startCluster();
  try {
    const { port, adminPorts, stats: workerStats } = await started;
    // Two different ports also show that the log held a line from each worker; `stats` asks just
    // the ports found.
    assert.equal(new Set(adminPorts).size, 2, 'each worker has an endpoint of its own');
    // Polling first, then the upgrade: every request of a session must reach the same worker.
    const m = await startedMatch(port);
    open.push(m);
    m.dark.emit('RequestReversiCommand', moveText(2, 4, 0));
    assert.equal(await m.light.next('NotifyReversiCommand'), moveText(2, 4, 0));
    assert.equal(await m.dark.next('NotifyReversiCommand'), moveText(2, 4, 0));
    m.light.emit('RequestReversiCommand', moveText(2, 3, 1));
    assert.equal(await m.dark.next('NotifyReversiCommand'), moveText(2, 3, 1));
    assert.equal(m.dark.socket.io.engine.transport.name, 'websocket');
    // With one player on each worker, the moves above cannot have been relayed inside a single
    // process.
    assert.deepEqual((await workerStats()).map((s) => s.connections), [1, 1], 'one player on each worker');
    m.close();
    // The listener is attached before the signal, so a fast exit is not missed. A process ended by
    // the signal itself would report null instead of 0, so this checks for an orderly shutdown.
    const exited = new Promise((resolve) => child.once('exit', resolve));
    child.kill('SIGTERM');
    assert.equal(await exited, 0);
  } finally {
    if (child.exitCode === null && child.signalCode === null) child.kill('SIGKILL');
  }
});

test('npm run cluster: the workers start with the memory settings, and the sessions of one address share its event budget however many workers serve them', { skip, timeout: 30000 }, async () => {
  // Far more per session than is sent; 40 at once per address. Each session sends about 33
  // events: within the address's budget alone, past it only together with the other.
  const limits = { EVENTS_PER_SECOND: '1000', EVENT_BURST: '1000', EVENTS_PER_SECOND_PER_ADDRESS: '20', EVENT_BURST_PER_ADDRESS: '40' };
  // MALLOC_ARENA_MAX is removed from the inherited environment; otherwise a value set on the test
  // machine could pass the check below without the cluster setting it.
  const { child, started } = startCluster(limits, ['MALLOC_ARENA_MAX']);
  try {
    const { port, stats } = await started;
    // Linux keeps a process's arguments and its starting environment under /proc, separated by NUL
    // characters. Splitting on them compares whole entries, so a value such as 20 would not pass
    // for 2.
    for (const { pid } of await stats()) {
      assert.ok(readFileSync(`/proc/${pid}/cmdline`, 'utf8').split('\0').includes('--max-semi-space-size=2'), `worker ${pid} runs without the young-generation limit`);
      assert.ok(readFileSync(`/proc/${pid}/environ`, 'utf8').split('\0').includes('MALLOC_ARENA_MAX=2'), `worker ${pid} runs without the arena limit`);
    }
    const clients = [];
    for (let i = 0; i < 2; i++) clients.push(await connect(port, { transports: ['websocket'] }));
    open.push(...clients);
    assert.deepEqual((await stats()).map((s) => s.connections), [1, 1], 'one session on each worker');
    // The listeners are in place before the flood, since a session may be cut off during it. The
    // timer turns a missing disconnect into a readable failure, and unref() stops it from keeping
    // the process alive.
    const reasons = clients.map(
      (c) => new Promise((resolve) => {
        c.socket.once('disconnect', resolve);
        setTimeout(() => resolve('still connected'), 5000).unref();
      }),
    );
    // Two sessions of about 33 events make 66, more than the 40 at once plus the 20 that a whole
    // second would add. A budget kept per worker would see 33 and disconnect nobody.
    for (const c of clients) for (let i = 0; i < 30; i++) c.emit('RequestRoomInfo');
    assert.deepEqual(await Promise.all(reasons), ['io server disconnect', 'io server disconnect']);
  } finally {
    if (child.exitCode === null && child.signalCode === null) child.kill('SIGKILL');
  }
});

test('the one-step move of the shared store agrees with the rules on every square, and leaves the rest of the room alone', { skip, timeout: 30000 }, async () => {
  const log = { info() {}, warn() {}, error() {}, debug() {} };
  // The process id in the prefix keeps these keys apart from those of the servers using the same
  // Redis.
  const shared = await connectRedis(redis.url, log, { prefix: `placing-${process.pid}:` });
  try {
    const { store } = shared;
    const [dark, light] = ['a'.repeat(20), 'b'.repeat(20)];
    for (const id of [dark, light]) await store.addPlayer(id);
    // Members are listed Light first with sides [1, 0], so a member's index never equals its
    // colour and mixing them up would show. The gameName contains text resembling a board field,
    // which would catch an update that finds the board by searching the stored text.
    const room = { id: 'ROOM2345', number: 1, type: 'password', gameName: '"board":"8', members: [light, dark], sides: [1, 0], seed: -5, board: new Board().toText(), endRequested: [], janken: {}, started: [light], held: [] };
    assert.ok(await store.createRoom(room));
    // Until both have had their game start the move is left to the general path.
    assert.equal(await store.placeDisk(room.id, dark, { x: 2, z: 3, turn: 0 }), null);
    // Only Light had started so far. From here both have, and the nulls that follow have other
    // causes: an unknown room, then a player who is not a member.
    await store.updateRoom(room.id, (r) => ({ room: { ...r, started: [light, dark] } }));
    assert.equal(await store.placeDisk('NOSUCHRM', dark, { x: 2, z: 3, turn: 0 }), null);
    assert.equal(await store.placeDisk(room.id, 'c'.repeat(20), { x: 2, z: 3, turn: 0 }), null);
    // Indexed by colour, 0 for Dark and 1 for Light, unlike `members`.
    const player = [dark, light];
    let board = new Board();
    // A game has at most 60 placements plus some passes, so 200 rounds are ample. The bound only
    // stops a game that never ends, which the check after the loop then reports.
    for (let ply = 0; ply < 200 && !board.isEnd(); ply++) {
      // placeDisk handles disks only, so a pass is made with the rules and written to the store
      // through updateRoom. Without that write the stored turn would fall behind `board`.
      if (!board.canMove()) {
        board = board.pass();
        await store.updateRoom(room.id, (r) => ({ room: { ...r, board: board.toText() } }));
        continue;
      }
      // Every square, for the side to move and the other, with the right and the wrong colour.
      for (let x = 0; x < 8; x++) {
        for (let z = 0; z < 8; z++) {
          // With Dark to move the three pairs are Dark as 1, Light as 1 and Light as 0. All must
          // be refused on every square, even where Dark could play.
          for (const [who, turn] of [[board.turn, 1 - board.turn], [1 - board.turn, 1 - board.turn], [1 - board.turn, board.turn]]) {
            assert.equal(await store.placeDisk(room.id, player[who], { x, z, turn }), null, `(${x}, ${z}) by ${who} as ${turn}`);
          }
          // Legal squares are left out for the rightful player, because that call would really
          // play the move and change the room under test.
          if (!board.canPlace(x, z)) assert.equal(await store.placeDisk(room.id, player[board.turn], { x, z, turn: board.turn }), null, `(${x}, ${z})`);
        }
      }
      // The move is picked at random, so each run walks through a different game.
      const moves = board.getMoves();
      const [x, z] = moves[Math.floor(Math.random() * moves.length)];
      // A successful move returns the room's members in their stored order, Light first, whoever
      // moved.
      assert.deepEqual(await store.placeDisk(room.id, player[board.turn], { x, z, turn: board.turn }), [light, dark]);
      board = board.place(x, z);
      // Compares the whole room, not just the board: the refused attempts must have left no trace,
      // and the accepted move must have changed nothing but the board.
      assert.deepEqual(await store.getRoom(room.id), { ...room, started: [light, dark], board: board.toText() });
    }
    assert.ok(board.isEnd());
  } finally {
    await shared.close();
  }
});
