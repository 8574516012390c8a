#!/usr/bin/env bash
# Drives the game's real window under a virtual X display with real key events (xdotool), as a player at a desktop:
#   1. on the title, the settings window and its controls window: the launch moved from Space to L with the keys
#      alone (the bindings file then says so), the windows closed with Esc; Enter on the title menu starts a run;
#   2. a restart straight into play on the same data folder: the arrows aim, Space no longer launches, L does;
#      Esc pauses and resumes; F11 and Alt+Enter switch to fullscreen and back (the window settings say so).
# Every step saves a screenshot (look at them) and is checked by its effect. Ends with "N passed, N failed".
# Usage, after a Release build:  bash tools/accept-keys.sh [screenshot folder]
# Needs Xvfb, xdotool and xwd (tools/setup-debian.sh installs them).
set -uo pipefail
cd "$(dirname "$0")/.."

shots="${1:-$(mktemp -d)}"
mkdir -p "$shots"
work="$(mktemp -d)"
data="$work/data"
mkdir -p "$data"
export ALSA_CONFIG_PATH="$PWD/tools/alsa-null.conf" EMILIA_DATA_DIR="$data"
game=src/Game/bin/Release/net10.0/EmiliasAscent.dll
passed=0
failed=0
xvfb=""
gamepid=""

cleanup() {
  [ -n "$gamepid" ] && kill "$gamepid" 2>/dev/null
  [ -n "$xvfb" ] && kill "$xvfb" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

check() {
  if eval "$2"; then echo "ok: $1"; passed=$((passed + 1)); else echo "FAILED: $1"; failed=$((failed + 1)); fi
}

# A display of its own: Xvfb picks a free number and writes it to fd 5.
Xvfb -displayfd 5 -screen 0 1024x1024x24 -nolisten tcp 5>"$work/display" 2>"$work/xvfb.log" &
xvfb=$!
for _ in $(seq 50); do [ -s "$work/display" ] && break; sleep 0.1; done
export DISPLAY=":$(cat "$work/display")"

# Starts the game, waits for its window and gives it the keyboard; the window id is in $wid.
start_game() {
  dotnet "$game" "$@" >>"$work/game.log" 2>&1 &
  gamepid=$!
  wid="$(timeout 60 xdotool search --sync --name "^Emilia's Ascent\$" | head -1)"
  xdotool mousemove --window "$wid" 256 700
  xdotool windowfocus --sync "$wid" 2>/dev/null || true
}

stop_game() {
  kill "$gamepid" 2>/dev/null
  wait "$gamepid" 2>/dev/null
  gamepid=""
}

shot() {
  xwd -id "$wid" -silent | python3 tools/xshot.py save "$shots/keys-$1.png"
}

changed() { python3 tools/xshot.py changed "$shots/keys-$1.png" "$shots/keys-$2.png" "${@:3}"; }
brightness() { python3 tools/xshot.py brightness "$shots/keys-$1.png"; }
above() { python3 -c "import sys; sys.exit(0 if float('$1') > float('$2') else 1)"; }
# Each key held for a tenth of a second: a press and release between two frames would go unseen.
key() {
  for k in "$@"; do
    xdotool keydown "$k"
    sleep 0.1
    xdotool keyup "$k"
    sleep 0.15
  done
  sleep 0.2
}

# The window is 512 x 768 pixels over the 256 x 384 canvas: a canvas point (x, y) from the centre, y up, is
# the window pixel (256 + 2x, 384 - 2y).
click() {
  xdotool mousemove --window "$wid" "$1" "$2" mousedown 1
  sleep 0.15
  xdotool mouseup 1
  sleep 0.3
}

# 1. The title: after the maker logo and the sign-in.
start_game
sleep 12
shot title

# The settings window (its gear), scrolled to its end, then the controls window's button (the row above the last, ゴースト).
click 40 32
sleep 1.2
# Drags up the list's left margin (clear of sliders and buttons): the last meets its end, wherever the others left it.
for _ in 1 2 3; do
  xdotool mousemove --window "$wid" 40 640 mousedown 1
  for y in $(seq 620 -20 120); do xdotool mousemove --window "$wid" 40 "$y"; sleep 0.02; done
  xdotool mouseup 1
  sleep 1.2
done
shot settings
click 366 526
shot controls
check "the controls window opened over the settings" "above \$(changed settings controls) 0.05"

# Keys alone: the first Down shows the focus on the first slot, five more reach the launch row; Enter to take a
# key, L to bind it.
key Down Down Down Down Down Down
key Return
shot controls-listening
key l
sleep 0.5
shot controls-bound
check "the launch is bound to L in the bindings file" \
  "grep -A1 '\"Launch\"' '$data/Controls.json' | grep -q '\"L\"'"
check "the window shows the new key" "above \$(changed controls-listening controls-bound) 0.0005"

key Escape
sleep 0.5
key Escape
sleep 1.5
shot title-again
check "Esc closed the controls window and then the settings window" "above \$(changed controls-bound title-again) 0.05"

# The title menu with the keys alone: its focus starts on the first item (a new run), Enter takes it into play.
key Return
sleep 5
shot title-enter
check "Enter on the title menu starts a run" "above \$(changed title-again title-enter) 0.4"
stop_game

# 2. Play, after a restart on the same data folder; the story events are switched off, as the settings allow, so
# that the field takes the keys at once.
mkdir -p "$data/Database"
echo '{"EventView":0}' >"$data/Database/Game.Config.json"
start_game --stage 1
sleep 8
shot play
xdotool keydown Down
sleep 0.6
xdotool keyup Down
sleep 0.6
shot aim
check "the arrows aim (the preview line appears)" "above \$(changed play aim) 0.002"
key space
sleep 0.5
shot after-space
key l
sleep 0.5
shot launch
# The HUD's jump counter (its digit, 100 to 140 x 26 to 54) counts the launch.
jumps="100 26 40 28"
check "Space, no longer bound, launches nothing" "! above \$(changed aim after-space $jumps) 0.01"
check "L launches" "above \$(changed after-space launch $jumps) 0.02"

sleep 2
shot before-pause
key Escape
sleep 1.2
shot pause
check "Esc opens the pause window (the field darkens)" \
  "above \$(brightness before-pause) \$(python3 -c \"print(float('\$(brightness pause)') * 1.2)\")"
key Escape
sleep 1.2
shot resumed
check "Esc again closes it" "above \$(brightness resumed) \$(python3 -c \"print(float('\$(brightness pause)') * 1.2)\")"

key F11
sleep 1
shot fullscreen
check "F11 switches to fullscreen (saved in Window.json)" "grep -q '\"Fullscreen\": true' '$data/Window.json'"
key alt+Return
sleep 1
check "Alt+Enter switches back" "grep -q '\"Fullscreen\": false' '$data/Window.json'"
stop_game

echo "screenshots in $shots"
echo "$passed passed, $failed failed"
[ "$failed" -eq 0 ]
