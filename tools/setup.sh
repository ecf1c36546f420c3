#!/usr/bin/env bash
# Installs what building, running and testing need on a fresh Debian machine, where missing.
# The .NET SDK itself is expected on PATH. Safe to run again: it only installs what is absent.
#   bash tools/setup.sh [--windows]     --windows: also Wine, to run the Windows package in the tests
set -euo pipefail

case "${1:-}" in
  "" | --windows) ;;
  *) echo "usage: bash tools/setup.sh [--windows]" >&2; exit 2 ;;
esac

packages=(
  fonts-motoya-l-maruberi   # the rounded Japanese font of the pictures and texts, carried in the content
  fonts-quicksand           # the rounded Latin face of the captions and texts, carried in the content
  fontconfig                # the picture build finds the fonts; a --font family is looked up at run time
  openbox                   # window tests of the parents' lock: a window manager that turns Alt+F4 into a close
  libgl1 libgl1-mesa-dri    # OpenGL for the window (software rendering under Xvfb)
  xvfb xdotool x11-utils    # window tests: a virtual display, clicks, window queries
  vorbis-tools              # oggenc: the sound build keeps the music as Ogg Vorbis
  imagemagick               # screenshots and picture checks in tests
  appstream appstream-util   # the package's metainfo is checked by both validators that software centres use
  binutils                  # strings, objdump, strip: the package checks and the Debian package
  lintian                   # the Debian package is checked as Debian checks its own
  pulseaudio                # sound tests: a private sound server that a test takes away from a playing game
)
[ "${1:-}" = --windows ] && packages+=(wine wine64)   # the Windows package's test under Wine

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if ((${#missing[@]})); then
  echo "setup: installing ${missing[*]}"
  sudo_cmd=()
  [ "$(id -u)" -eq 0 ] || sudo_cmd=(sudo)
  export DEBIAN_FRONTEND=noninteractive
  "${sudo_cmd[@]}" apt-get update -qq
  "${sudo_cmd[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
fi

command -v dotnet >/dev/null || { echo "setup: the .NET 10 SDK (dotnet) is needed on PATH" >&2; exit 1; }
