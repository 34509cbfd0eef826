// `npm run start:prod`: the match server as a service, every setting from the environment (see
// src/main.mjs and src/cluster.mjs; deploy/ holds a systemd unit and an example environment).
// With REDIS_URL and WORKERS other than 1 it runs the cluster of src/cluster.mjs, otherwise the
// single process of src/main.mjs.
const env = process.env;
if (env.REDIS_URL && env.WORKERS !== '1') await import('./cluster.mjs');
else (await import('./main.mjs')).run();
