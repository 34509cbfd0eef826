// A cluster's primary hands each new connection to a worker with its first bytes. Handing on a
// socket that is still reading leaves the primary reading it until the worker has acknowledged
// the handle, and Node throws away what it reads then: under load, now and then a player's
// first message after connecting (its registration) was lost that way.
// Paused first, the primary reads nothing more and the worker gets every byte.

/** Makes `worker.send` pause any connection it hands on. */
export function pauseHandedConnections(worker) {
  const send = worker.send.bind(worker);
  worker.send = (message, handle, ...rest) => {
    if (handle && typeof handle.pause === 'function') handle.pause();
    return send(message, handle, ...rest);
  };
  return worker;
}
