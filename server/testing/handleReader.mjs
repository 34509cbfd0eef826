// A stand-in for a cluster worker in tests: told 'block', it stops its event loop for a while;
// a connection handed to it reports what it reads back to the parent.
process.on('message', (message, socket) => {
  if (message === 'block') {
    const until = Date.now() + 600;
    while (Date.now() < until);
    return;
  }
  if (message?.type === 'sticky:connection' && socket) {
    socket.on('data', (data) => process.send({ read: String(data) }));
    socket.resume();
  }
});
process.send('ready');
