#!/usr/bin/env bash
# Takes a screenshot of every screen of the app in a real window and saves it in docs/screenshots/.
#
#   tools/screenshots.sh                     # every screen
#   tools/screenshots.sh "Connect Four"      # only those named
#
# Each screen is started on its own (--screen NAME, a fresh --data-dir) in a 1280x720 window on an
# Xvfb of its own, given its opening animation's time, and saved with the app's F12. A
# name the app has no screen for is skipped with a note. Needs Xvfb and xdotool (and the .NET SDK).
set -euo pipefail
cd "$(dirname "$0")/.."

screens=("$@")
[ ${#screens[@]} -gt 0 ] || screens=("Splash Screen" "Start Menu" "Settings" "Noughts And Crosses" "Connect Four" "Battleships" "Hangman")

for tool in Xvfb xdotool; do
  command -v "$tool" >/dev/null || { echo "screenshots.sh needs $tool (apt-get install xvfb xdotool)" >&2; exit 1; }
done

dotnet build src/Pastimes -c Release --nologo -v quiet >/dev/null
app=src/Pastimes/bin/Release/net10.0/Pastimes.dll
out=docs/screenshots
mkdir -p "$out"

# An Xvfb of our own, on a display number nobody uses.
number=200
while [ -e "/tmp/.X$number-lock" ] || [ -e "/tmp/.X11-unix/X$number" ]; do number=$((number + 1)); done
Xvfb ":$number" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
xvfb=$!
work=$(mktemp -d)
app_pid=""
cleanup() {
  [ -z "$app_pid" ] || kill "$app_pid" 2>/dev/null || true
  kill "$xvfb" 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT
export DISPLAY=":$number"
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$number" ] && break; sleep 0.1; done

# Waits up to $2 seconds for a line of the debug log starting with $1 and prints it.
wait_for_log() {
  for _ in $(seq $(($2 * 10))); do
    if line=$(grep -m1 -F -- "$1" "$data/debug.log" 2>/dev/null); then
      echo "$line"
      return 0
    fi
    sleep 0.1
  done
  return 1
}

# shoot SCREEN FILE [STEP...]: opens SCREEN, takes the steps, saves FILE.png. A step is a key
# (an xdotool name), "click:X,Y" (a click at that window pixel) or "wait:S" (S seconds).
shoot() {
  local screen=$1 file=$2
  shift 2
  data="$work/$file"
  mkdir -p "$data"
  dotnet "$app" --screen "$screen" --data-dir "$data" --window 1280x720 >/dev/null 2>&1 &
  app_pid=$!
  if ! wait_for_log "Screen loaded: $screen" 15 >/dev/null; then
    echo "skipped: no screen named '$screen'"
    kill "$app_pid" 2>/dev/null || true
    app_pid=""
    return
  fi

  local window
  window=$(xdotool search --sync --onlyvisible --name '^Pastimes$' | head -1)
  # The splash screen moves on to the start menu after two seconds; the others settle in that time.
  if [ "$screen" = "Splash Screen" ]; then sleep 1; else sleep 2; fi
  for step in "$@"; do
    case "$step" in
      click:*) xy=${step#click:}; xdotool mousemove --window "$window" --sync "${xy%,*}" "${xy#*,}" click 1 ;;
      wait:*) sleep "${step#wait:}" ;;
      *) xdotool key --window "$window" "$step" ;;
    esac
    sleep 0.2
  done

  # The pointer rests in a corner, so nothing shows hover.
  xdotool mousemove --sync 0 0
  sleep 0.5
  xdotool key --window "$window" F12
  local saved
  saved=$(wait_for_log "Screenshot saved: " 10) || { echo "no screenshot of '$screen'" >&2; exit 1; }
  cp "${saved#Screenshot saved: }" "$out/$file.png"
  echo "$out/$file.png"
  kill "$app_pid" 2>/dev/null || true
  wait "$app_pid" 2>/dev/null || true
  app_pid=""
}

for screen in "${screens[@]}"; do
  file=$(echo "$screen" | tr '[:upper:]' '[:lower:]' | tr ' ' '-')
  shoot "$screen" "$file"
done

# Games under way, played as a player would: with the keyboard (Tab from the first mode to "P1 vs P2",
# then the moves) or with clicks.
if [ $# -eq 0 ]; then
  shoot "Noughts And Crosses" "noughts-and-crosses-won" Tab Tab Return 1 4 2 5 3
  shoot "Connect Four" "connect-four-won" Tab Tab Return 1 2 2 3 4 3 3 4 5 4 4 wait:1
  shoot "Battleships" "battleships-game" click:640,376 wait:1 click:507,188 wait:2.6 click:787,349 wait:2.6 click:667,469 wait:2.6
  shoot "Hangman" "hangman-game" click:390,380 wait:1 e t a o s z
fi
