#!/usr/bin/env bash
# Takes the README's screenshots from a real window under Xvfb: set-up, mid-battle, victory, the
# service screens (consent, menus, settings, the interstitial card) and the campaign (the four zone
# maps, a mission panel, the outro, the army screen).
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
# The formation battle at a level: mid-fight with bodies on the ground, and the unit picker.
level_shot() { # name level seconds script [width height]
  local data; data=$(mktemp -d)
  printf '{"ints":{"LEVEL":%d,"PLAYER_COLOR":0},"floats":{},"strings":{}}' "$2" >"$data/settings.json"
  dotnet "$app" --scene Game --script "$4" --seed 4 --data-dir "$data" --seconds "$3" --screenshot "docs/$1.png" >/dev/null 2>&1 &
  local game=$!
  if [ -n "${5:-}" ]; then
    # No window manager: the window takes the size it is given at once.
    local wid; wid=$(timeout 20 xdotool search --sync --onlyvisible --name '^Stickmen$' | head -n 1)
    xdotool windowsize "$wid" "$5" "$6"
  fi
  wait "$game" || true
  rm -rf "$data"
  echo "docs/$1.png"
}
if [ -z "${ONLY:-}" ] || [ "$ONLY" = formation ]; then
  level_shot battle-level1 1 "${LEVEL1_AT:-14}" docs/battle-script.txt
  level_shot battle-level20 20 "${LEVEL20_AT:-15}" docs/level20-script.txt
  level_shot picker-level20 20 2.5 docs/picker-script.txt
  level_shot picker-640x700 20 3 docs/picker-script.txt 640 700
  [ "${ONLY:-}" = formation ] && exit 0
fi

# ONLY=services, ONLY=campaign, ONLY=castle or ONLY=formation takes those screens alone.
if [ -z "${ONLY:-}" ]; then
  shot setup 2.5
  shot battle "${BATTLE_AT:-10}"
  shot victory "${VICTORY_AT:-21}"
  shot arrows "${ARROWS_AT:-8.6}" docs/archers-script.txt
  shot first-person 6.4 docs/first-person-shot.txt
  # Three levels' looks side by side: ground and fog colours by level, the ground turned from level 5.
  looks=()
  for level in 1 7 13; do
    data=$(mktemp -d)
    printf '{"ints":{"LEVEL":%d,"PLAYER_COLOR":0},"floats":{},"strings":{}}' "$level" >"$data/settings.json"
    dotnet "$app" --scene Game --script docs/look-script.txt --seed 4 --data-dir "$data" --seconds 6 --screenshot "$data/look.png" >/dev/null 2>&1
    looks+=("$data/look.png")
  done
  convert "${looks[@]}" -resize 50% +append -resize 1500x -colors 256 PNG8:docs/level-looks.png
  rm -rf "$(dirname "${looks[0]}")" "$(dirname "${looks[1]}")" "$(dirname "${looks[2]}")"
  echo "docs/level-looks.png"
fi

if [ -z "${ONLY:-}" ] || [ "$ONLY" = services ]; then
# The service screens. A data folder of a player who accepted the start policy and has seen the
# settings menu, so the menu opens without the review prompt (which has a shot of its own).
accepted() { # launch-counter
  local data; data=$(mktemp -d)
  printf '{"ints":{"AGREED_START_POLICY":1,"LAUNCH_COUNTER":%s,"PLAYER_COLOR_SET":1},"floats":{"camMoveSpeed":1}}\n' "$1" >"$data/settings.json"
  echo "$data"
}
service_shot() { # name seconds data scene script-lines...
  local name=$1 seconds=$2 data=$3 scene=$4; shift 4
  local script; script=$(mktemp)
  printf '%s\n' "$@" >"$script"
  dotnet "$app" --scene "$scene" --script "$script" --seed 4 --data-dir "$data" --seconds "$seconds" --editor --screenshot "docs/$name.png" >/dev/null 2>&1
  rm -rf "$data" "$script"
  echo "docs/$name.png"
}
service_shot consent 1.6 "$(mktemp -d)" Privacy '0.8 click "AcceptPolicy"'
service_shot mainmenu 2.0 "$(accepted 0)" MainMenu '0.1 log "menu"'
service_shot settings 2.0 "$(accepted 0)" MainMenu '0.8 click "Settings"'
service_shot privacy-panel 2.0 "$(accepted 0)" MainMenu '0.8 click "Privacy"' '1.2 click "PrivacyPartners"'
service_shot withdraw 2.0 "$(accepted 0)" MainMenu '0.8 click "Privacy"' '1.2 click "WithdrawConsent"'
service_shot goodbye 3.15 "$(accepted 0)" MainMenu '0.8 click "Privacy"' '1.2 click "WithdrawConsent"' '1.6 click "WithdrawConfirm"'
service_shot review 2.0 "$(accepted 2)" MainMenu '0.1 log "menu"'
service_shot pause-settings 3.0 "$(accepted 0)" Game '0.5 click "UnitButton1"' '0.8 click "FormationButton20"' '1.2 click "Play"' '2.4 click "Pause"'
# Four finished battles (a lone goblin each, lost in seconds), then the card at the start of the
# fifth. Advertising is off with --editor, so these battles are fought out.
battles=()
for b in 0 1 2 3; do
  t=$((b * 15))
  battles+=("$t.5 click \"UnitButton0\"" "$t.8 click \"FormationButton20\"" "$((t + 1)).2 click \"Play\"")
done
service_shot_plain() { # like service_shot, without --editor
  local name=$1 seconds=$2 data=$3 scene=$4; shift 4
  local script; script=$(mktemp)
  printf '%s\n' "$@" >"$script"
  dotnet "$app" --scene "$scene" --script "$script" --seed 4 --data-dir "$data" --seconds "$seconds" --screenshot "docs/$name.png" >/dev/null 2>&1
  rm -rf "$data" "$script"
  echo "docs/$name.png"
}
service_shot_plain interstitial "${CARD_AT:-62}" "$(accepted 0)" Game "${battles[@]}"
fi

# The campaign. Map shots are halved: the painted maps make big PNGs.
if [ -z "${ONLY:-}" ] || [ "$ONLY" = campaign ]; then
scene_shot() { # name scene seconds [script lines] [resize] [stored ints, JSON members]
  local data script; data=$(mktemp -d); script="$data/script.txt"
  printf '%b' "${4:-}" >"$script"
  if [ -n "${6:-}" ]; then printf '{ "ints": { %s } }\n' "$6" >"$data/settings.json"; fi
  dotnet "$app" --scene "$2" --script "$script" --seed 4 --data-dir "$data" --seconds "$3" --screenshot "docs/$1.png" >/dev/null 2>&1
  if [ -n "${5:-}" ]; then convert "docs/$1.png" -resize "$5" "docs/$1.png"; fi
  rm -rf "$data"
  echo "docs/$1.png"
}
won3='"0_0COMPLETE": 1, "0_1COMPLETE": 1, "0_2COMPLETE": 1, "FIRST_MISSION_PRESSED": 1'
won5="$won3"', "0_3COMPLETE": 1, "0_4COMPLETE": 1, "ZONE_UNLOCKED_NOTIFICATION_SHOWED1": 1, "1_0COMPLETE": 1'
scene_shot map-zone0 Map 1.5 "" 50% "$won3"
scene_shot map-zone1 Map 1.5 '0.6 click "NextZone"\n' 50% "$won5"
scene_shot map-zone2 Map 2.1 '0.6 click "NextZone"\n1.2 click "NextZone"\n' 50%
scene_shot map-zone3 Map 1.5 '0.6 click "PreviousZone"\n' 50%
scene_shot mission-panel Map 1.3 '0.5 click "Location0_3"\n' 50% "$won3"
scene_shot outro Outro0 2
scene_shot army CharacterCustomization 1.5
fi

# The castle battle, from the map's start button, in a data folder where earlier locations are won.
castle_shot() { # name seconds script settings-json
  local data; data=$(mktemp -d)
  printf '%s' "$4" >"$data/settings.json"
  dotnet "$app" --script "$3" --seed 5 --data-dir "$data" --seconds "$2" --screenshot "docs/$1.png" >/dev/null 2>&1
  rm -rf "$data"
  echo "docs/$1.png"
}
if [ -z "${ONLY:-}" ] || [ "$ONLY" = castle ]; then
won00='{"ints":{"0_0COMPLETE":1}}'
hell='{"ints":{"2_0COMPLETE":1,"2_1COMPLETE":1,"2_2COMPLETE":1,"2_3COMPLETE":1,"2_4COMPLETE":1,"ZONE_UNLOCKED_NOTIFICATION_SHOWED1":1,"ZONE_UNLOCKED_NOTIFICATION_SHOWED2":1,"ZONE_UNLOCKED_NOTIFICATION_SHOWED3":1,"CAMPAIGN_ZONE":3,"0_0COMPLETE":1,"0_1COMPLETE":1,"0_2COMPLETE":1,"0_3COMPLETE":1,"0_4COMPLETE":1,"1_0COMPLETE":1,"1_1COMPLETE":1,"1_2COMPLETE":1,"1_3COMPLETE":1,"1_4COMPLETE":1}}'
scripts=$(mktemp -d)
trap 'kill $xvfb 2>/dev/null || true; rm -rf "$scripts"' EXIT
{ cat docs/castle-script.txt; echo '40.0 drag 1000 420 420 420 0.8'; } >"$scripts/north.txt"
{ head -n 8 docs/castle-loss-script.txt | sed 's/Location3_4/Location3_1/'; cat <<'SCRIPT'
7.0 click "TrainButton1"
7.3 click "TrainButton1"
7.6 click "TrainButton1"
7.9 click "TrainButton2"
8.2 click "TrainButton5"
8.5 click "TrainButton5"
20.0 click "Attack"
30.0 drag 1000 420 520 420 0.8
SCRIPT
} >"$scripts/hell.txt"
{ head -n 9 docs/castle-script.txt; echo '12.0 click "Surrender"'; } >"$scripts/defeat.txt"
castle_shot castle-northumbria "${NORTH_AT:-52}" "$scripts/north.txt" "$won00"
castle_shot castle-hell "${HELL_AT:-44}" "$scripts/hell.txt" "$hell"
castle_shot castle-victory "${CASTLE_VICTORY_AT:-106}" "$scripts/north.txt" "$won00"
castle_shot castle-defeat 14 "$scripts/defeat.txt" "$won00"
fi

# The first mission's tutorial on a first run, one shot a step (docs/tutorial-script.txt).
if [ -z "${ONLY:-}" ] || [ "$ONLY" = tutorial ]; then
  castle_shot tutorial-swipe 7.6 docs/tutorial-script.txt '{}'
  castle_shot tutorial-swipe-back 11.7 docs/tutorial-script.txt '{}'
  castle_shot tutorial-gold-miners 18.3 docs/tutorial-script.txt '{}'
  castle_shot tutorial-soldiers 20.3 docs/tutorial-script.txt '{}'
  castle_shot tutorial-attack 48.7 docs/tutorial-script.txt '{}'
  castle_shot tutorial-selection 52.3 docs/tutorial-script.txt '{}'
fi
