#!/usr/bin/env bash
# Takes the README's screenshots from a real window under Xvfb: set-up, mid-battle, victory.
set -euo pipefail
cd "$(dirname "$0")/.."
export DISPLAY="${SHOT_DISPLAY:-:95}"
Xvfb "$DISPLAY" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
trap 'kill $xvfb 2>/dev/null || true' EXIT
for _ in $(seq 1 50); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.1; done
dotnet build src/Stickmen.App -c Release -v quiet -nologo >/dev/null
app=src/Stickmen.App/bin/Release/net10.0/Stickmen.dll
shot() { # name seconds [script]
  local data; data=$(mktemp -d)
  dotnet "$app" --scene Game --script "${3:-docs/battle-script.txt}" --seed 4 --data-dir "$data" --seconds "$2" --screenshot "docs/$1.png" >/dev/null 2>&1
  rm -rf "$data"
  echo "docs/$1.png"
}
shot setup 2.5
shot battle "${BATTLE_AT:-10}"
shot victory "${VICTORY_AT:-21}"
shot arrows "${ARROWS_AT:-8.6}" docs/archers-script.txt
