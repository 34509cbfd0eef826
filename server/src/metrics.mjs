// The server's figures in Prometheus text form (GET /metrics). Each server has a registry of its
// own; in a cluster the primary adds up the workers' registries and a worker asks it for the sum.
import client from 'prom-client';

/**
 * The metrics of one server. `figures()` returns { players, waiting, rooms, matches, moves,
 * redisUp, draining } at the moment of a scrape; the counters are counted by the server as things happen.
 */
export function createMetrics(figures) {
  const register = new client.Registry();
  client.collectDefaultMetrics({ register });
  const gauge = (name, help, pick) =>
    new client.Gauge({
      name,
      help,
      registers: [register],
      collect() {
        this.set(pick(figures()));
      },
    });
  gauge('mofuru_players_connected', 'Players connected to this process.', (f) => f.players);
  gauge('mofuru_players_waiting', 'Players of this process waiting for a random opponent.', (f) => f.waiting);
  gauge('mofuru_rooms_open', 'Rooms with a member on this process (a room shared by two processes counts half on each).', (f) => f.rooms);
  gauge('mofuru_matches_in_play', 'Matches started and not finished with a member on this process (half on each when shared).', (f) => f.matches);
  gauge('mofuru_redis_up', '1 while the shared match state is reachable (or not used), 0 while it is lost.', (f) => (f.redisUp ? 1 : 0));
  gauge('mofuru_draining', '1 while the process stops accepting players and waits for its matches to end.', (f) => (f.draining ? 1 : 0));
  let relayed = 0;
  const counter = (name, help, labelNames = []) => new client.Counter({ name, help, labelNames, registers: [register] });
  return {
    register,
    moves: new client.Counter({
      name: 'mofuru_moves_relayed_total',
      help: 'Moves and passes relayed.',
      registers: [register],
      collect() {
        const now = figures().moves;
        if (now > relayed) this.inc(now - relayed);
        relayed = now;
      },
    }),
    refused: counter('mofuru_connections_refused_total', 'Connections refused or closed by a limit, by reason.', ['reason']),
    dropped: counter('mofuru_inputs_dropped_total', 'Client inputs dropped, by reason.', ['reason']),
  };
}

/** The Prometheus content type. */
export const METRICS_CONTENT_TYPE = client.Registry.PROMETHEUS_CONTENT_TYPE ?? 'text/plain; version=0.0.4; charset=utf-8';

export const { AggregatorRegistry } = client;
