// The match state in Redis, shared by every server process connected to it: players and
// their registration, the random-match queue of each game, rooms with their boards. Each
// operation of the store is one Lua script or one compare-and-set, so two processes acting
// on one room or one queue at once cannot both win. The socket.io Redis adapter on the same
// server carries the emits to players on other processes, each player on a channel of its
// own (sharded pub/sub), so a message wakes only the process that holds its player.
//
// Keys (under the prefix): p:<player> hash (name, reg, room, waiting, wait, node), w:<game> the
// waiting player, r:<room> the room as JSON, n:rooms the room counter, f:<key> failure
// counters, nodes / alive:<node> / np:<node> the processes, their heartbeats and players.
import { randomBytes } from 'node:crypto';
import { EventEmitter } from 'node:events';
import { Redis } from 'ioredis';
import { createShardedAdapter } from '@socket.io/redis-adapter';

/** How long a process may go without a heartbeat before the others take its players for gone. */
const ALIVE_MS = 10000;
const MAX_CAS_TRIES = 50;
/** The start of a stored room built for a pair: the waiting player goes in the first member's place. */
const PAIR_TEMPLATE_HEAD = '{"members":["?",';

/**
 * Lua that reads the room at KEYS[1] (returning false when there is none) and leaves its
 * text, the decoded room and the seat (1 or 2; nil for a stranger) of `member` in locals.
 */
const READ_ROOM = (member) => `
    local text = redis.call('GET', KEYS[1])
    if not text then return false end
    local room = cjson.decode(text)
    local seat = nil
    for i, id in ipairs(room.members) do if id == ${member} then seat = i end end`;

const SCRIPTS = {
  // KEYS: the game's queue. ARGV: prefix, player, game, room id, room JSON with "?" as the
  // first member, the mark of the wait. Returns {1, other, other's mark} when paired.
  pairOrWait: `
    local p, me = ARGV[1], ARGV[2]
    local other = redis.call('GET', KEYS[1])
    if other and other ~= me and redis.call('EXISTS', p .. 'p:' .. other) == 1 then
      if redis.call('EXISTS', p .. 'r:' .. ARGV[4]) == 1 then return {0} end
      redis.call('DEL', KEYS[1])
      local room = '{"members":["' .. other .. '",' .. string.sub(ARGV[5], ${PAIR_TEMPLATE_HEAD.length + 1})
      redis.call('SET', p .. 'r:' .. ARGV[4], room)
      local wait = redis.call('HGET', p .. 'p:' .. other, 'wait')
      redis.call('HSET', p .. 'p:' .. other, 'room', ARGV[4])
      redis.call('HDEL', p .. 'p:' .. other, 'waiting', 'wait')
      redis.call('HSET', p .. 'p:' .. me, 'room', ARGV[4])
      return {1, other, wait}
    end
    redis.call('SET', KEYS[1], me)
    redis.call('HSET', p .. 'p:' .. me, 'waiting', ARGV[3], 'wait', ARGV[6])
    return {2}`,
  // ARGV: prefix, player.
  leaveQueue: `
    local p, me = ARGV[1], ARGV[2]
    local game = redis.call('HGET', p .. 'p:' .. me, 'waiting')
    if not game then return 0 end
    if redis.call('GET', p .. 'w:' .. game) == me then redis.call('DEL', p .. 'w:' .. game) end
    redis.call('HDEL', p .. 'p:' .. me, 'waiting', 'wait')
    return 1`,
  // KEYS: the room. ARGV: prefix, room id, room JSON, first member.
  createRoom: `
    if redis.call('SET', KEYS[1], ARGV[3], 'NX') then
      redis.call('HSET', ARGV[1] .. 'p:' .. ARGV[4], 'room', ARGV[2])
      return 1
    end
    return 0`,
  // KEYS: the room. ARGV: the JSON read, the JSON to write.
  replaceRoom: `
    if redis.call('GET', KEYS[1]) == ARGV[1] then
      redis.call('SET', KEYS[1], ARGV[2])
      return 1
    end
    return 0`,
  // A plain Reversi move in one step, the hot path of a match. KEYS: the room. ARGV: member,
  // x, z, turn. Applies the move when the room is full and started, it is the member's turn,
  // "turn" is its colour and the square is legal, and returns the members; anything else
  // returns false and is left to the general path, which knows the reasons to drop a request.
  // The board is the first "board" member of the stored text: the members before it hold no
  // such key and the strings among them are escaped.
  placeDisk: `${READ_ROOM('ARGV[1]')}
    if not seat or type(room.board) ~= 'string' or type(room.started) ~= 'table' or #room.started ~= 2 then return false end
    local side, board = room.sides[seat], room.board
    local size, turn = tonumber(string.sub(board, 1, 1)), tonumber(string.sub(board, 2, 2))
    local x, z = tonumber(ARGV[2]), tonumber(ARGV[3])
    if turn ~= side or tonumber(ARGV[4]) ~= side or x < 0 or x >= size or z < 0 or z >= size then return false end
    local mine = side == 0 and 'X' or 'O'
    local cells = {}
    for i = 1, size * size do cells[i] = string.sub(board, 2 + i, 2 + i) end
    if cells[x * size + z + 1] ~= '.' then return false end
    local turned = 0
    for dx = -1, 1 do
      for dz = -1, 1 do
        if dx ~= 0 or dz ~= 0 then
          local cx, cz, run = x + dx, z + dz, 0
          while cx >= 0 and cx < size and cz >= 0 and cz < size and cells[cx * size + cz + 1] ~= '.' do
            if cells[cx * size + cz + 1] == mine then
              for k = 1, run do cells[(x + dx * k) * size + z + dz * k + 1] = mine end
              turned = turned + run
              break
            end
            run = run + 1
            cx, cz = cx + dx, cz + dz
          end
        end
      end
    end
    if turned == 0 then return false end
    cells[x * size + z + 1] = mine
    local s, e = string.find(text, '"board":"' .. board .. '"', 1, true)
    redis.call('SET', KEYS[1], string.sub(text, 1, s - 1) .. '"board":"' .. size .. (1 - turn) .. table.concat(cells) .. '"' .. string.sub(text, e + 1))
    return room.members`,
  // KEYS: the room. ARGV: prefix, room id, member.
  closeRoom: `${READ_ROOM('ARGV[3]')}
    if not seat then return false end
    redis.call('DEL', KEYS[1])
    for _, id in ipairs(room.members) do
      if redis.call('HGET', ARGV[1] .. 'p:' .. id, 'room') == ARGV[2] then
        redis.call('HDEL', ARGV[1] .. 'p:' .. id, 'room')
      end
    end
    return text`,
  // KEYS: the counter. ARGV: window in ms.
  countFailure: `
    local n = redis.call('INCR', KEYS[1])
    if n == 1 then redis.call('PEXPIRE', KEYS[1], ARGV[1]) end
    return n`,
};

export class RedisMatchStore {
  #redis;
  #prefix;
  #node = randomBytes(6).toString('hex');
  /** The players of this process and their accepted registration ({ name, game } or null), to restore a lost record. */
  #local = new Map();
  /** Until when the others' missing heartbeats are not taken for their end: after an outage every heartbeat has lapsed. */
  #graceUntil = 0;
  #heartbeat = null;
  #log;
  /** The last record read of each player of this process, for the game requests (see getPlayer). */
  #seen = new Map();
  /** Called with the player ids of a process that stopped without closing their rooms. */
  onOrphans = async () => {};

  #aliveMs;

  constructor(redis, { prefix = 'mofuru:', log, aliveMs = ALIVE_MS } = {}) {
    this.#aliveMs = aliveMs;
    this.#redis = redis;
    this.#prefix = prefix;
    this.#log = log;
    for (const [name, lua] of Object.entries(SCRIPTS)) redis.defineCommand(`mofuru_${name}`, { numberOfKeys: name === 'leaveQueue' ? 0 : 1, lua });
  }

  #key(kind, id) {
    return `${this.#prefix}${kind}:${id}`;
  }

  get node() {
    return this.#node;
  }

  /** Announces this process and starts its heartbeat and the watch over the others. */
  async start() {
    const r = this.#redis;
    await r.multi().sadd(`${this.#prefix}nodes`, this.#node).set(this.#key('alive', this.#node), '1', 'PX', this.#aliveMs).exec();
    this.#heartbeat = setInterval(() => this.#beat().catch((err) => this.#log?.warn(`heartbeat failed: ${err.message}`)), Math.max(50, Math.floor(this.#aliveMs / 5)));
    this.#heartbeat.unref();
  }

  async #beat() {
    const r = this.#redis;
    await r.set(this.#key('alive', this.#node), '1', 'PX', this.#aliveMs);
    if (Date.now() < this.#graceUntil) return;
    for (const node of await r.smembers(`${this.#prefix}nodes`)) {
      if (node === this.#node || (await r.exists(this.#key('alive', node)))) continue;
      // One process takes over the players of one that died; the others leave it alone.
      if (!(await r.set(this.#key('reap', node), this.#node, 'PX', this.#aliveMs * 3, 'NX'))) continue;
      const orphans = await r.smembers(this.#key('np', node));
      this.#log?.warn(`process ${node} stopped: closing the rooms of its ${orphans.length} players`);
      await this.onOrphans(orphans);
      await r.multi().del(this.#key('np', node)).srem(`${this.#prefix}nodes`, node).exec();
    }
  }

  /**
   * After Redis was out of reach: announces this process again, gives the others time to do the
   * same, and writes back the records of this process's players that Redis lost (a restart
   * without its data), registration included, in no room. Resolves to the ids whose record was lost.
   */
  async recover() {
    this.#graceUntil = Date.now() + this.#aliveMs;
    this.#seen.clear();
    const r = this.#redis;
    await r.multi().sadd(`${this.#prefix}nodes`, this.#node).set(this.#key('alive', this.#node), '1', 'PX', this.#aliveMs).exec();
    const ids = [...this.#local.keys()];
    const lost = [];
    for (let i = 0; i < ids.length; i += 500) {
      const part = ids.slice(i, i + 500);
      const exists = await Promise.all(part.map((id) => r.exists(this.#key('p', id))));
      for (const [k, id] of part.entries()) {
        if (exists[k] || !this.#local.has(id)) continue;
        lost.push(id);
        const reg = this.#local.get(id);
        const fields = reg ? ['reg', '1', 'name', reg.name, 'game', reg.game ?? 'any'] : ['reg', '0'];
        await r.multi().hset(this.#key('p', id), ...fields, 'node', this.#node).sadd(this.#key('np', this.#node), id).exec();
      }
    }
    return lost;
  }

  async addPlayer(id) {
    this.#local.set(id, null);
    await this.#redis.multi().hset(this.#key('p', id), 'reg', '0', 'node', this.#node).sadd(this.#key('np', this.#node), id).exec();
  }

  /**
   * The player's record. With `inRoom`, a player of this process last seen in a room is taken
   * as last seen: only this process changes its registration, and whether it still sits in
   * that room is checked against the room itself by the request.
   */
  async getPlayer(id, { inRoom = false } = {}) {
    const seen = this.#seen.get(id);
    if (inRoom && seen && seen.roomId !== null) return { ...seen };
    const h = await this.#redis.hgetall(this.#key('p', id));
    if (!h || h.node === undefined) return null;
    const player = { id, name: h.name ?? null, registered: h.reg === '1', game: h.game ?? null, roomId: h.room ?? null, waitingFor: h.waiting ?? null };
    if (this.#local.has(id)) this.#seen.set(id, player);
    return { ...player };
  }

  async setRegistration(id, name, game = 'any') {
    this.#seen.delete(id);
    if (this.#local.has(id)) this.#local.set(id, name === null ? null : { name, game });
    const key = this.#key('p', id);
    if (name === null) await this.#redis.multi().hset(key, 'reg', '0').hdel(key, 'name', 'game').exec();
    else await this.#redis.hset(key, 'reg', '1', 'name', name, 'game', game);
  }

  async removePlayer(id) {
    this.#local.delete(id);
    this.#seen.delete(id);
    const node = (await this.#redis.hget(this.#key('p', id), 'node')) ?? this.#node;
    await this.#redis.multi().del(this.#key('p', id)).srem(this.#key('np', node), id).exec();
  }

  nextRoomNumber() {
    return this.#redis.incr(`${this.#prefix}n:rooms`);
  }

  async isWaiting(playerId, gameName) {
    return (await this.#redis.get(this.#key('w', gameName))) === playerId;
  }

  async pairOrWait(playerId, gameName, wait, makeRoom) {
    this.#seen.delete(playerId);
    for (;;) {
      const room = makeRoom('?');
      const { members, ...rest } = room;
      const template = JSON.stringify({ members, ...rest });
      const [outcome, otherId, ended = null] = await this.#redis.mofuru_pairOrWait(this.#key('w', gameName), this.#prefix, playerId, gameName, room.id, template, wait);
      if (outcome === 2) return null;
      if (outcome === 1) {
        room.members[0] = otherId;
        return { room, wait: ended };
      }
      // The new identifier was taken: draw another one.
    }
  }

  async leaveQueue(playerId) {
    this.#seen.delete(playerId);
    await this.#redis.mofuru_leaveQueue(this.#prefix, playerId);
  }

  async createRoom(room) {
    this.#seen.delete(room.members[0]);
    return (await this.#redis.mofuru_createRoom(this.#key('r', room.id), this.#prefix, room.id, JSON.stringify(room), room.members[0])) === 1;
  }

  async getRoom(id) {
    const text = await this.#redis.get(this.#key('r', id));
    return text === null ? null : JSON.parse(text);
  }

  async updateRoom(id, change) {
    const key = this.#key('r', id);
    for (let attempt = 0; attempt < MAX_CAS_TRIES; attempt++) {
      const text = await this.#redis.get(key);
      const { room, value } = change(text === null ? null : JSON.parse(text));
      if (!room) return value;
      if (text === null) throw new Error(`room ${id} cannot be written: it does not exist`);
      if ((await this.#redis.mofuru_replaceRoom(key, text, JSON.stringify(room))) === 1) return value;
      // Someone else changed the room since it was read: read it again and redo the change.
    }
    throw new Error(`room ${id} changed under ${MAX_CAS_TRIES} attempts in a row`);
  }

  /**
   * Plays a plain Reversi move ({ x, z, turn }) of the member in one round trip; resolves to
   * the room's members when it was applied, or null when the request needs the general path
   * (held until the game start, not the member's turn, not legal, no such room).
   */
  async placeDisk(roomId, memberId, move) {
    return (await this.#redis.mofuru_placeDisk(this.#key('r', roomId), memberId, move.x, move.z, move.turn)) ?? null;
  }

  async setPlayerRoom(playerId, roomId) {
    this.#seen.delete(playerId);
    await this.#redis.hset(this.#key('p', playerId), 'room', roomId);
  }

  async closeRoom(id, memberId) {
    this.#seen.delete(memberId);
    const text = await this.#redis.mofuru_closeRoom(this.#key('r', id), this.#prefix, id, memberId);
    return text ? JSON.parse(text) : null;
  }

  async countFailure(key, windowMs) {
    return Number(await this.#redis.mofuru_countFailure(this.#key('f', key), windowMs));
  }

  async failures(key) {
    return Number((await this.#redis.get(this.#key('f', key))) ?? 0);
  }

  counts() {
    return { players: this.#local.size };
  }

  /** Stops the heartbeat and signs this process off; its players were removed as they disconnected. */
  async close() {
    clearInterval(this.#heartbeat);
    await this.#redis
      .multi()
      .srem(`${this.#prefix}nodes`, this.#node)
      .del(this.#key('alive', this.#node), this.#key('np', this.#node))
      .exec()
      .catch(() => {});
  }
}

/**
 * Connects to the Redis at `url` and returns { store, adapter(), up(), events, close() }: the
 * shared match store and a socket.io adapter over the same server, both under `prefix`. While
 * any of the connections is down, up() is false; `events` emits 'lost' and 'back' as that
 * changes. The connections keep trying to come back for as long as the process runs.
 */
export async function connectRedis(url, log, { prefix = process.env.REDIS_PREFIX || 'mofuru:', aliveMs } = {}) {
  const options = {
    lazyConnect: true,
    enableAutoPipelining: true,
    maxRetriesPerRequest: 3,
    // Back again within a second of Redis returning, however long it was gone.
    retryStrategy: (times) => Math.min(times * 100, 1000),
  };
  const command = new Redis(url, options);
  const pub = new Redis(url, options);
  const sub = new Redis(url, options);
  const clients = { command, pub, sub };
  const events = new EventEmitter();
  let wasUp = false;
  const up = () => Object.values(clients).every((c) => c.status === 'ready');
  let closing = false;
  const changed = () => {
    if (closing) return;
    const now = up();
    if (now === wasUp) return;
    wasUp = now;
    events.emit(now ? 'back' : 'lost');
  };
  for (const [name, client] of Object.entries(clients)) {
    // Repeated while Redis is away: one line per connection and change is enough.
    let lastError = '';
    client.on('error', (err) => {
      if (err.message !== lastError) log.warn(`redis (${name}): ${err.message}`);
      lastError = err.message;
    });
    client.on('ready', () => {
      lastError = '';
      changed();
    });
    client.on('close', changed);
    client.on('end', changed);
  }
  // The adapter subscribes and unsubscribes a channel per player without waiting for the
  // answer; with Redis away those fail, and a failure nobody waits for would end the process.
  // The channels subscribed before are subscribed again on reconnection.
  for (const name of ['ssubscribe', 'sunsubscribe']) {
    const call = sub[name].bind(sub);
    sub[name] = (...args) => {
      const done = call(...args);
      done.catch((err) => log.debug(`redis ${name} failed: ${err.message}`));
      return done;
    };
  }
  await Promise.all([command.connect(), pub.connect(), sub.connect()]);
  wasUp = up();
  const store = new RedisMatchStore(command, { prefix, log, aliveMs });
  await store.start();
  log.info(`match state in redis at ${new URL(url).host}, process ${store.node}`);
  return {
    store,
    up,
    events,
    adapter: () => createShardedAdapter(pub, sub, { channelPrefix: `${prefix}io`, subscriptionMode: 'dynamic-private' }),
    async close() {
      closing = true;
      if (!up()) {
        for (const client of Object.values(clients)) client.disconnect();
        return;
      }
      await store.close();
      // The adapter's own unsubscribing is not awaited: these come after it, so once they are
      // answered nothing is left in flight when the connections go.
      await Promise.all([sub.unsubscribe(), sub.punsubscribe()]).catch(() => {});
      await Promise.all([command.quit(), pub.quit(), sub.quit()].map((p) => p.catch(() => {})));
    },
  };
}
