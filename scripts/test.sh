#!/usr/bin/env bash
# Runs every test of the project: installs what is missing, then the .NET suites (headless,
# Xvfb window smoke test included) and the match server's own tests.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

bash scripts/setup-system.sh

if [ -f server/package.json ]; then
  (cd server && npm ci --no-audit --no-fund --loglevel=error)
fi

mkdir -p artifacts/test-results
rm -f artifacts/test-results/*.trx artifacts/test-results/server*.tap
dotnet build MofuruReversi.slnx -c Release -nologo -v q
status=0
dotnet test MofuruReversi.slnx -c Release --no-build -nologo \
  --logger "trx;LogFilePrefix=dotnet" --results-directory artifacts/test-results || status=1

node_passed=0; node_failed=0
if [ -d server/test ]; then
  set +e
  (cd server && node --test --test-reporter=spec --test-reporter-destination=stdout \
     --test-reporter=tap --test-reporter-destination="$root/artifacts/test-results/server.tap" test/)
  [ $? -eq 0 ] || status=1
  set -e
  # The suites of the match itself once more with the state in Redis, as several processes keep it.
  (cd server && MATCH_STORE=redis node --test --test-reporter=spec --test-reporter-destination=stdout \
     --test-reporter=tap --test-reporter-destination="$root/artifacts/test-results/server-redis.tap" \
     test/matching.test.mjs test/play.test.mjs test/leave.test.mjs test/janken.test.mjs test/malformed.test.mjs test/guards.test.mjs)
  [ $? -eq 0 ] || status=1
  node_passed=$(cat artifacts/test-results/server*.tap | grep -cE '^ *ok [0-9]+' || true)
  node_failed=$(cat artifacts/test-results/server*.tap | grep -cE '^ *not ok [0-9]+' || true)
fi

# The names of the failed tests last, where a truncated log still shows them.
python3 - "$root/artifacts/test-results" <<'PY' 2>/dev/null || true
import glob, re, sys, xml.etree.ElementTree as ET
for path in glob.glob(sys.argv[1] + "/*.trx"):
    for r in ET.parse(path).getroot().iter():
        if r.tag.endswith("UnitTestResult") and r.get("outcome") not in ("Passed", "NotExecuted"):
            msg = next((e.text or "" for e in r.iter() if e.tag.endswith("Message")), "")
            print("FAILED", r.get("testName"), "::", " ".join(msg.split())[:600])
for path in glob.glob(sys.argv[1] + "/server*.tap"):
    for line in open(path, encoding="utf-8", errors="replace"):
        m = re.match(r"^ *not ok \d+ - (.*)", line)
        if m:
            print("FAILED", path.rsplit("/", 1)[-1], "::", m.group(1))
PY
# One closing line over every runner.
read -r dn_passed dn_failed < <(python3 - "$root/artifacts/test-results" <<'PY' 2>/dev/null || echo "0 0"
import glob, sys, xml.etree.ElementTree as ET
p = f = 0
for path in glob.glob(sys.argv[1] + "/*.trx"):
    c = ET.parse(path).getroot().find(".//{*}Counters")
    if c is not None:
        p += int(c.get("passed", 0)); f += int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0))
print(p, f)
PY
)
echo "$((dn_passed + node_passed)) passed, $((dn_failed + node_failed)) failed"
exit $status
