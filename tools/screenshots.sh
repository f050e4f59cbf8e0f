#!/usr/bin/env bash
# Takes the README's screenshots from a real window under Xvfb: set-up, mid-battle, victory,
# the main menu, the four zone maps, a mission panel, an outro.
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
[ -n "${ONLY_CAMPAIGN:-}" ] || {
shot setup 2.5
shot battle "${BATTLE_AT:-10}"
shot victory "${VICTORY_AT:-21}"
shot arrows "${ARROWS_AT:-8.6}" docs/archers-script.txt
}

# The menus and the campaign. Map shots are halved: the painted maps make big PNGs.
scene_shot() { # name scene seconds [script lines] [resize] [stored ints, JSON members]
  local data script; data=$(mktemp -d); script="$data/script.txt"
  printf '%b' "${4:-}" >"$script"
  if [ -n "${6:-}" ]; then printf '{ "ints": { %s } }\n' "$6" >"$data/settings.json"; fi
  dotnet "$app" --scene "$2" --script "$script" --seed 4 --data-dir "$data" --seconds "$3" --screenshot "docs/$1.png" >/dev/null 2>&1
  if [ -n "${5:-}" ]; then convert "docs/$1.png" -resize "$5" "docs/$1.png"; fi
  rm -rf "$data"
  echo "docs/$1.png"
}
scene_shot main-menu MainMenu 1.5
won3='"0_0COMPLETE": 1, "0_1COMPLETE": 1, "0_2COMPLETE": 1, "FIRST_MISSION_PRESSED": 1'
won5="$won3"', "0_3COMPLETE": 1, "0_4COMPLETE": 1, "ZONE_UNLOCKED_NOTIFICATION_SHOWED1": 1, "1_0COMPLETE": 1'
scene_shot map-zone0 Map 1.5 "" 50% "$won3"
scene_shot map-zone1 Map 1.5 '0.6 click "NextZone"\n' 50% "$won5"
scene_shot map-zone2 Map 2.1 '0.6 click "NextZone"\n1.2 click "NextZone"\n' 50%
scene_shot map-zone3 Map 1.5 '0.6 click "PreviousZone"\n' 50%
scene_shot mission-panel Map 1.3 '0.5 click "Location0_3"\n' 50% "$won3"
scene_shot outro Outro0 2
scene_shot army CharacterCustomization 1.5
