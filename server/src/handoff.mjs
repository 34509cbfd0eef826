// A cluster's primary hands each new connection to a worker with its first bytes. A handle that
// is handed on while it still reads goes on reading in the primary until the worker has
// acknowledged it, and Node throws away what it reads then: under load, now and then a player's
// first message after connecting (its registration) was lost that way. Its reads are stopped
// first, so every later byte stays for the worker.

/** Makes `worker.send` stop the reads of any connection it hands on. */
export function stopReadsOfHandedConnections(worker) {
  const send = worker.send.bind(worker);
  worker.send = (message, handle, ...rest) => {
    if (handle && typeof handle.pause === 'function') stopReading(handle);
    return send(message, handle, ...rest);
  };
  return worker;
}

/** pause() alone only holds the 'data' events back: the handle under it reads on. */
function stopReading(socket) {
  socket.pause();
  const handle = socket._handle;
  if (handle?.reading) {
    handle.reading = false;
    handle.readStop();
  }
}
