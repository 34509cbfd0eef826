#!/usr/bin/env bash
# Frame measurements of the real window in a played game: starts the built game under an Xvfb
# display of its own, plays a few moves with real clicks (xdotool), lets it idle on the player's
# turn, quits, and leaves the game's --stats output in artifacts/window-stats.json.
#   bash scripts/measure-window.sh [Configuration]   (default Release; build first)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)
config=${1:-Release}
dll="$root/src/MofuruReversi.Desktop/bin/$config/net10.0/MofuruReversi.Desktop.dll"
[ -f "$dll" ] || { echo "build first: dotnet build -c $config" >&2; exit 1; }
work=$(mktemp -d)
n=$((150 + RANDOM % 100))
while [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ]; do n=$((n + 1)); done
Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
xvfb=$!
game=""
cleanup() {
  [ -n "$game" ] && kill "$game" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
export DISPLAY=":$n" LIBGL_ALWAYS_SOFTWARE=1 XDG_CONFIG_HOME="$work/config" XDG_DATA_HOME="$work/data"
mkdir -p artifacts
mkfifo "$work/ctl"
dotnet "$dll" --quick-match black --level 3 --window 540x960 --data-dir "$work/save" --control-stdin \
  --stats "$root/artifacts/window-stats.json" <"$work/ctl" >"$work/game.log" 2>&1 &
game=$!
exec 3>"$work/ctl"
layout() { echo "layout $work/layout.json" >&3; for _ in $(seq 100); do grep -q "ok layout" "$work/game.log" && break; sleep 0.05; done; sed -i 's/^ok layout/done layout/' "$work/game.log"; }
pick() {
  python3 - "$work/layout.json" <<'PY'
import json, sys
d = json.load(open(sys.argv[1]))
turn = next((p["value"] for p in d["pictures"] if p["path"].endswith("TurnBadge")), "")
squares = [p for p in d["pickables"] if "highlight" in (p["material"] or "")]
print(f'{int(squares[0]["x"])} {int(squares[0]["y"])}' if turn == "turn_you_jp" and squares else "wait")
PY
}
for _ in $(seq 600); do xdotool search --name "Mofuru Reversi" >/dev/null 2>&1 && break; sleep 0.1; done
win=$(xdotool search --name "Mofuru Reversi" | tail -1)
moves=0
for _ in $(seq 200); do
  layout
  spot=$(pick)
  if [ "$spot" != wait ]; then
    read -r x y <<<"$spot"
    xdotool mousemove --window "$win" "$x" "$y" click 1
    xdotool mousemove --window "$win" 5 5
    moves=$((moves + 1))
    [ $moves -ge 3 ] && break
    sleep 1.5
  else
    sleep 0.2
  fi
done
# Wait for the player's turn again, then leave the game alone for the steady window (600 frames).
for _ in $(seq 100); do layout; [ "$(pick)" != wait ] && break; sleep 0.2; done
sleep 14
echo quit >&3
wait "$game" || true
game=""
echo "played $moves moves; measurements in artifacts/window-stats.json:"
cat "$root/artifacts/window-stats.json"
