#!/usr/bin/env bash
# Draws the pictures a software centre shows, with the game's own renderer on a virtual display of its own:
#   tools/screenshots.sh GAME OUTDIR    GAME: the packaged program; OUTDIR gets title.png, tap.png, buttons.png, panel.png
# The title is the game itself, started in a window; the play scenes are drawn by the test helper's play-shot job,
# which plays them with fixed touches and seed. tools/package.sh calls it; it needs Xvfb (tools/setup.sh installs it).
set -euo pipefail

[ $# -eq 2 ] || { echo "usage: tools/screenshots.sh GAME OUTDIR" >&2; exit 2; }
game=$1 out=$2
root=$(cd "$(dirname "$0")/.." && pwd)
command -v Xvfb >/dev/null || { echo "screenshots: Xvfb is needed (bash tools/setup.sh installs it)" >&2; exit 1; }
size=1280x720
work=$(mktemp -d)
xvfb=
cleanup() {
  if [ -n "$xvfb" ]; then kill "$xvfb" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT

dotnet build "$root/tests/LevelCrossing.TestHelper/LevelCrossing.TestHelper.csproj" -c Release \
  --artifacts-path "$work/build" -nologo -v quiet >/dev/null
helper=$(find "$work/build/bin" -name LevelCrossing.TestHelper.dll | head -1)

Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
xvfb=$!
for _ in $(seq 100); do [ -s "$work/display" ] && break; sleep 0.1; done
[ -s "$work/display" ] || { echo "screenshots: Xvfb did not start" >&2; exit 1; }
export DISPLAY=":$(cat "$work/display")"
unset WAYLAND_DISPLAY

mkdir -p "$out"
# Frame 400: past the opening picture, the title's first advertisement shown.
"$game" --windowed --size "$size" --lang en --seed 1 --camera none --mute --prefs "$work/prefs" \
  --screenshot-at 400 --screenshot "$out/title.png" >"$work/log" 2>&1 || { cat "$work/log" >&2; exit 1; }
shot() {
  dotnet "$helper" play-shot "$out/$1.png" "${@:2}" >"$work/log" 2>&1 || { cat "$work/log" >&2; exit 1; }
}
shot tap a "$size" en 40
shot buttons b "$size" en 40
shot panel a "$size" en 40 panel
