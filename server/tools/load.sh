#!/usr/bin/env bash
# Runs the load tool with enough file descriptors for thousands of loopback connections
# (the server it starts inherits the limit). Arguments go to tools/load.mjs.
set -euo pipefail
cd "$(dirname "$0")/.."
want=65536
hard=$(ulimit -Hn)
if [ "$hard" != unlimited ] && [ "$hard" -lt "$want" ]; then want=$hard; fi
ulimit -n "$want"
exec node tools/load.mjs "$@"
