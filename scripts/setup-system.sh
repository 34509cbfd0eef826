#!/usr/bin/env bash
# Installs the Debian packages the window tests need (virtual display, a Japanese font,
# a sound server with a null sink, mouse automation, Redis for the match server's tests) when missing
# and running as root.
set -euo pipefail
need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
# The records tests read and set the X clipboard.
command -v xclip >/dev/null 2>&1 || need+=(xclip)
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
command -v parec >/dev/null 2>&1 || need+=(pulseaudio-utils)
command -v sox >/dev/null 2>&1 || need+=(sox)
command -v node >/dev/null 2>&1 || need+=(nodejs npm)
# The match server's tests of several processes share a redis-server of their own.
command -v redis-server >/dev/null 2>&1 || need+=(redis-server)
fc-list :lang=ja 2>/dev/null | grep . >/dev/null || need+=(fonts-noto-cjk)
# Latin faces: Quicksand is the game's preferred one; DejaVu is what the font tests read.
fc-list 2>/dev/null | grep -i quicksand >/dev/null || need+=(fonts-quicksand)
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri libgl1)
# The packaging test checks the desktop entry with it.
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then
    echo "installing: ${need[*]}"
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq >/dev/null
    apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
  else
    echo "missing (not root, not installed): ${need[*]}; the window tests will be skipped" >&2
  fi
fi
