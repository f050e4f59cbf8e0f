#!/usr/bin/env bash
# Takes the tutorial's screenshots in docs/ from a real window under Xvfb, one per step, by
# playing docs/tutorial-script.txt (a first run from the map's first mission) up to each moment.
set -euo pipefail
cd "$(dirname "$0")/.."
export DISPLAY="${SHOT_DISPLAY:-:95}"
Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
for _ in $(seq 1 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done
dotnet build src/Stickmen.App -c Release -v quiet -nologo >/dev/null
app=src/Stickmen.App/bin/Release/net10.0/Stickmen.dll
shot() { # name seconds
  local data; data=$(mktemp -d)
  dotnet "$app" --script docs/tutorial-script.txt --seed 5 --data-dir "$data" --seconds "$2" --screenshot "docs/$1.png" >/dev/null 2>&1
  rm -rf "$data"
  echo "docs/$1.png"
}
shot tutorial-swipe 7.6
shot tutorial-swipe-back 11.7
shot tutorial-gold-miners 18.3
shot tutorial-soldiers 20.3
shot tutorial-attack 48.7
shot tutorial-selection 52.3
