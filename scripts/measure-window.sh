#!/usr/bin/env bash
# Start-up, memory, idle and frame figures of the real window under Xvfb (scripts/measure_window.py
# says what each figure is). Build first: dotnet build -c Release src/MofuruReversi.Desktop
#   bash scripts/measure-window.sh [--runs N] [--only start,title,match] [NAME=ROOT[,VAR=VALUE...]] ...
# e.g. against another checkout in the same run:  bash scripts/measure-window.sh --runs 3 new=. old=../old
set -euo pipefail
cd "$(dirname "$0")/.."
exec python3 scripts/measure_window.py "$@"
