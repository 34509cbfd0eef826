#!/usr/bin/env python3
"""Start-up, memory, idle and frame figures of the real window under an Xvfb display of its own.

Each build given is measured the same way, in turns (run 1 of every build, then run 2, ...), so
builds compared in one call share the machine's load:
  start      CPU time (user + system) of a 3-second run (start, title, quit) and the time from the
             process start to the first drawn frame, with an empty picture cache (cold) and again
             with the cache the cold run left (warm);
  title      on the title: CPU share with the mascot resting (--still), bobbing, and with the
             window unfocused; resident memory after 30 s;
  match      a match against the computer with a few moves played by real clicks, then idle:
             resident memory after 60 s, and the game's --stats frame figures (Update + Draw 99th
             percentile and median of drawn frames, 99th percentile of the last 600 frames drawn or
             not, managed bytes per frame, live managed heap).

  python3 scripts/measure_window.py [--runs N] [--only start,title,match] [NAME=ROOT[,VAR=VALUE...]] ...

ROOT is a checkout with a Release build; VAR=VALUE pairs are environment variables for that
build's runs (e.g. GC settings). Without builds it measures this checkout. Figures of every run are
printed as ranges (min–max) and written as JSON to artifacts/window-measurements.json.
"""
import argparse
import json
import os
import shutil
import subprocess
import sys
import tempfile
import threading
import time

DLL = "src/MofuruReversi.Desktop/bin/Release/net10.0/MofuruReversi.Desktop.dll"
TICK = os.sysconf("SC_CLK_TCK")


def cpu_seconds(pid):
    with open(f"/proc/{pid}/stat") as f:
        fields = f.read().rsplit(")", 1)[1].split()
    return (int(fields[11]) + int(fields[12])) / TICK


def rss_mb(pid):
    with open(f"/proc/{pid}/status") as f:
        for line in f:
            if line.startswith("VmRSS:"):
                return int(line.split()[1]) / 1024
    return float("nan")


def load_average():
    with open("/proc/loadavg") as f:
        return float(f.read().split()[0])


class Display:
    def __init__(self, work):
        n = 170 + os.getpid() % 200
        while os.path.exists(f"/tmp/.X11-unix/X{n}") or os.path.exists(f"/tmp/.X{n}-lock"):
            n += 1
        self.name = f":{n}"
        self.proc = subprocess.Popen(["Xvfb", self.name, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"],
                                     stdout=subprocess.DEVNULL, stderr=open(os.path.join(work, "xvfb.log"), "w"))
        for _ in range(200):
            if os.path.exists(f"/tmp/.X11-unix/X{n}"):
                break
            time.sleep(0.05)

    def close(self):
        self.proc.terminate()
        self.proc.wait(10)


class Game:
    """One run of the game with automation on standard input; its output is collected."""

    def __init__(self, build, display, work, cache, args, stats):
        self.work = work
        data = os.path.join(work, "data")
        env = dict(os.environ, DISPLAY=display.name, LIBGL_ALWAYS_SOFTWARE="1", XDG_CACHE_HOME=cache,
                   XDG_CONFIG_HOME=os.path.join(work, "config"), XDG_DATA_HOME=data)
        env.update(build["env"])
        cmd = ["dotnet", os.path.join(build["root"], DLL), "--window", "540x960", "--data-dir", os.path.join(work, "save"),
               "--control-stdin", "--stats", stats] + args
        self.lines = []
        self.started = time.monotonic()
        self.proc = subprocess.Popen(cmd, env=env, stdin=subprocess.PIPE, stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True)
        threading.Thread(target=self._read, daemon=True).start()

    def _read(self):
        for line in self.proc.stdout:
            self.lines.append(line.rstrip("\n"))

    def send(self, command):
        self.proc.stdin.write(command + "\n")
        self.proc.stdin.flush()

    def wait_line(self, text, timeout=30, start=0):
        end = time.monotonic() + timeout
        while time.monotonic() < end:
            for i in range(start, len(self.lines)):
                if text in self.lines[i]:
                    return i
            time.sleep(0.05)
            if self.proc.poll() is not None:
                break
        raise RuntimeError(f"no '{text}' within {timeout} s:\n" + "\n".join(self.lines[-20:]))

    def layout(self):
        path = os.path.join(self.work, "layout.json")
        mark = len(self.lines)
        self.send(f"layout {path}")
        self.wait_line("ok layout", 10, mark)
        with open(path) as f:
            return json.load(f)

    def at(self, seconds):
        """Sleeps until this many seconds after the start."""
        delay = self.started + seconds - time.monotonic()
        if delay > 0:
            time.sleep(delay)

    def cpu_share(self, seconds):
        """Share of one core the process used over the next few seconds."""
        c0, t0 = cpu_seconds(self.proc.pid), time.monotonic()
        time.sleep(seconds)
        return (cpu_seconds(self.proc.pid) - c0) / (time.monotonic() - t0)

    def quit(self):
        self.send("quit")
        _, status, usage = os.wait4(self.proc.pid, 0)
        self.proc.returncode = os.waitstatus_to_exitcode(status)
        return usage.ru_utime + usage.ru_stime


def window_id(display, name):
    env = dict(os.environ, DISPLAY=display.name)
    for _ in range(300):
        out = subprocess.run(["xdotool", "search", "--name", name], env=env, capture_output=True, text=True).stdout.split()
        if out:
            return out[-1]
        time.sleep(0.1)
    raise RuntimeError(f"no window named {name}")


def xdotool(display, *args):
    subprocess.run(["xdotool", *args], env=dict(os.environ, DISPLAY=display.name), check=False)


def start_figures(build, display, work):
    cache = os.path.join(work, "cache")
    shutil.rmtree(cache, ignore_errors=True)
    out = {}
    for kind in ("cold", "warm"):
        stats = os.path.join(work, f"start-{kind}.json")
        game = Game(build, display, work, cache, ["--exit-after", "3"], stats)
        _, status, usage = os.wait4(game.proc.pid, 0)
        game.proc.returncode = os.waitstatus_to_exitcode(status)
        with open(stats) as f:
            s = json.load(f)
        out[f"cpu_3s_{kind}_s"] = usage.ru_utime + usage.ru_stime
        out[f"first_frame_{kind}_ms"] = s["processStartToFirstFrameMs"]
    return out


def title_figures(build, display, work):
    cache = os.path.join(work, "cache")  # warm: left by the start figures
    out = {}
    stats = os.path.join(work, "title-still.json")
    game = Game(build, display, work, cache, ["--still"], stats)
    try:
        game.wait_line("first frame")
        game.at(6)
        out["idle_title_still_core"] = game.cpu_share(6)
        game.quit()
    except RuntimeError:  # a build without --still: its mascot always bobs
        game.proc.kill()
        game.proc.wait()
        out["idle_title_still_core"] = None

    stats = os.path.join(work, "title.json")
    game = Game(build, display, work, cache, [], stats)
    game.wait_line("first frame")
    gid = window_id(display, "Mofuru Reversi")
    game.at(6)
    out["idle_title_bob_core"] = game.cpu_share(8)
    other = subprocess.Popen(["xmessage", "-geometry", "200x80+700+0", "another window"], env=dict(os.environ, DISPLAY=display.name),
                             stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    xdotool(display, "windowfocus", window_id(display, "xmessage"))
    time.sleep(2)
    out["idle_unfocused_core"] = game.cpu_share(6)
    other.terminate()
    other.wait()
    xdotool(display, "windowfocus", gid)
    game.at(30)
    out["rss_title_30s_mb"] = rss_mb(game.proc.pid)
    game.quit()
    return out


def your_square(layout):
    turn = next((p["value"] for p in layout["pictures"] if p["path"].endswith("TurnBadge")), "")
    squares = [p for p in layout["pickables"] if "highlight" in (p["material"] or "")]
    return (int(squares[0]["x"]), int(squares[0]["y"])) if turn == "turn_you_jp" and squares else None


def match_figures(build, display, work):
    cache = os.path.join(work, "cache")
    stats = os.path.join(work, "match.json")
    game = Game(build, display, work, cache, ["--quick-match", "black", "--level", "3", "--lang", "ja"], stats)
    game.wait_line("first frame")
    gid = window_id(display, "Mofuru Reversi")
    moves = 0
    deadline = time.monotonic() + 40
    while moves < 4 and time.monotonic() < deadline:
        spot = your_square(game.layout())
        if spot is None:
            time.sleep(0.2)
            continue
        xdotool(display, "mousemove", "--window", gid, str(spot[0]), str(spot[1]), "click", "1")
        xdotool(display, "mousemove", "--window", gid, "5", "5")
        moves += 1
        time.sleep(1.5)
    game.at(50)
    out = {"moves": moves, "idle_match_core": game.cpu_share(8)}
    game.at(60)
    out["rss_match_60s_mb"] = rss_mb(game.proc.pid)
    game.quit()
    with open(stats) as f:
        s = json.load(f)
    drawn = s.get("drawnFrames")
    out["frame_p99_ms"] = drawn["updateDrawMsP99"] if drawn else s["allFrames"]["updateDrawMsP99"]
    out["frame_median_ms"] = drawn["updateDrawMsMedian"] if drawn else s["allFrames"]["updateDrawMsMedian"]
    # The last 600 frames, drawn or not: the same definition in builds that draw every frame.
    out["steady_p99_ms"] = s["steadyWindow"]["updateDrawMsP99"]
    out["bytes_per_frame"] = s["steadyWindow"]["allocatedBytesPerFrame"]
    out["frames_drawn"] = drawn["frames"] if drawn else s["frames"]
    if "managedMemory" in s:
        out["live_heap_mb"] = s["managedMemory"]["liveBytes"] / 2**20
        out["gc_committed_mb"] = s["managedMemory"]["committedBytes"] / 2**20
    out["gen2_collections"] = s["gcCollections"]["gen2"]
    return out


def parse_build(text, repo):
    name, _, rest = text.partition("=")
    parts = rest.split(",") if rest else [repo]
    root = os.path.abspath(parts[0] or repo)
    env = dict(p.split("=", 1) for p in parts[1:])
    if not os.path.exists(os.path.join(root, DLL)):
        sys.exit(f"{name}: no Release build in {root} (dotnet build -c Release src/MofuruReversi.Desktop)")
    return {"name": name, "root": root, "env": env}


def main():
    repo = os.path.abspath(os.path.join(os.path.dirname(__file__), ".."))
    ap = argparse.ArgumentParser(description=__doc__.split("\n")[0])
    ap.add_argument("--runs", type=int, default=1)
    ap.add_argument("--only", default="start,title,match")
    ap.add_argument("builds", nargs="*")
    a = ap.parse_args()
    builds = [parse_build(b, repo) for b in a.builds] or [{"name": "this", "root": repo, "env": {}}]
    parts = [p for p in a.only.split(",") if p]
    measure = {"start": start_figures, "title": title_figures, "match": match_figures}
    results = {b["name"]: [] for b in builds}
    loads = []
    work_root = tempfile.mkdtemp(prefix="measure-window-")
    display = Display(work_root)
    try:
        for run in range(a.runs):
            for b in builds:
                work = os.path.join(work_root, f"{b['name']}-{run}")
                os.makedirs(work, exist_ok=True)
                figures = {}
                for p in parts:
                    loads.append(load_average())
                    figures.update(measure[p](b, display, work))
                results[b["name"]].append(figures)
                print(f"run {run + 1} {b['name']}: " + ", ".join(f"{k}={v:.3g}" if isinstance(v, float) else f"{k}={v}" for k, v in figures.items()), flush=True)
    finally:
        display.close()
        shutil.rmtree(work_root, ignore_errors=True)

    keys = []
    for runs in results.values():
        for f in runs:
            keys += [k for k in f if k not in keys]
    print(f"\nload average during the runs: {min(loads):.1f}–{max(loads):.1f} on {os.cpu_count()} cores")
    print("figure".ljust(24) + "".join(b["name"].rjust(22) for b in builds))
    for k in keys:
        row = k.ljust(24)
        for b in builds:
            vals = [f[k] for f in results[b["name"]] if k in f and f[k] is not None]
            row += (f"{min(vals):.3g}–{max(vals):.3g}" if len(vals) > 1 and min(vals) != max(vals) else f"{vals[0]:.3g}" if vals else "-").rjust(22)
        print(row)
    os.makedirs(os.path.join(repo, "artifacts"), exist_ok=True)
    with open(os.path.join(repo, "artifacts", "window-measurements.json"), "w") as f:
        json.dump({"load": loads, "builds": builds, "results": results}, f, indent=2)


if __name__ == "__main__":
    main()
