#!/usr/bin/env bash
# Runs every test of the project on a fresh machine: installs what the tests need
# (a virtual display for the window tests, the audio tools), builds, and runs them.
set -euo pipefail
cd "$(dirname "$0")/.."

export ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}"
export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
# The online board's tests run a real PostgreSQL and Parse Server (server/).
command -v initdb >/dev/null 2>&1 || ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1 || need+=(postgresql)
command -v node >/dev/null 2>&1 || need+=(nodejs)
command -v npm >/dev/null 2>&1 || need+=(npm)
# The board page is checked in Debian's chromium, headless (driven by tests/board-page; no browser is downloaded).
command -v chromium >/dev/null 2>&1 || command -v chromium-browser >/dev/null 2>&1 || need+=(chromium)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need[*]}"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
  else
    echo "missing packages: ${need[*]} (install them, e.g. with apt-get, then rerun)" >&2
    exit 1
  fi
fi

if [ ! -d server/node_modules/parse-server ]; then
  echo "installing the leaderboard server's packages"
  (cd server && npm ci --no-audit --no-fund --loglevel=error >/dev/null)
fi

if [ ! -d tests/board-page/node_modules/playwright-core ]; then
  echo "installing the board page check's packages"
  (cd tests/board-page && PLAYWRIGHT_SKIP_BROWSER_DOWNLOAD=1 npm ci --no-audit --no-fund --loglevel=error >/dev/null)
fi

mkdir -p test-output
dotnet build Floorcraft.slnx -c Release -nologo -v quiet
log=test-output/test-log.txt
set +e
dotnet test Floorcraft.slnx -c Release --no-build -nologo 2>&1 | tee "$log"
status=${PIPESTATUS[0]}
set -e

# The sound builder's own tests (standard library only).
set +e
python3 -m unittest discover -s tools/sound -p 'test_*.py' 2>&1 | tee test-output/sound-tests.txt
sound_status=${PIPESTATUS[0]}
set -e
[ "$sound_status" = 0 ] || status=1
sound_ran=$( (grep -aEo '^Ran [0-9]+' test-output/sound-tests.txt || true) | awk '{s+=$2} END {print s+0}')
sound_failed=$( (grep -aEo '(failures|errors)=[0-9]+' test-output/sound-tests.txt || true) | awk -F= '{s+=$2} END {print s+0}')

passed=$( (grep -aEo 'Passed: +[0-9]+' "$log" || true) | awk -v extra=$((sound_ran - sound_failed)) '{s+=$2} END {print s+extra}')
failed=$( (grep -aEo 'Failed: +[0-9]+' "$log" || true) | awk -v extra="$sound_failed" '{s+=$2} END {print s+extra}')
echo "tests: ${passed} passed, ${failed} failed"
exit "$status"
