#!/usr/bin/env bash
# Makes a self-contained package of the game, runnable from any folder without a .NET installation:
#   tools/package.sh linux-x64 OUTDIR   -> OUTDIR/level-crossing-VERSION-linux-x64/ (bin/, lib/, share/) and its .tar.gz
#   tools/package.sh deb OUTDIR         -> the Linux package above and OUTDIR/level-crossing_VERSION_amd64.deb made from it
#   tools/package.sh win-x64 OUTDIR     -> OUTDIR/LevelCrossing-VERSION-win-x64/ (level-crossing.exe beside its files)
#   tools/package.sh check-exe FILE     checks that a Windows executable is a window program with icon and version
# Needs what tools/setup.sh installs. The package is checked before the script ends: the Linux program runs
# headless from another folder, the Windows program is a window program with its icon and version.
set -euo pipefail

usage() { echo "usage: tools/package.sh linux-x64|deb|win-x64 OUTDIR  |  tools/package.sh check-exe FILE.exe" >&2; exit 2; }
[ $# -eq 2 ] || usage
target=$1 rid=$1
case "$target" in linux-x64|win-x64|check-exe) ;; deb) rid=linux-x64 ;; *) usage ;; esac
root=$(cd "$(dirname "$0")/.." && pwd)
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' "$root/src/Desktop/Desktop.csproj")
[ -n "$version" ] || { echo "package: no <Version> in src/Desktop/Desktop.csproj" >&2; exit 1; }

# Same commit, same bytes: file times come from the commit, unless the caller sets them.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || echo 0)}

# Compiles in a build folder of its own, so nothing an earlier build left (a symbol file's path, another
# configuration's output) reaches the package, and with the source folder's path mapped away.
publish() {
  local build
  build=$(mktemp -d)
  rm -rf "$1"
  dotnet publish "$root/src/Desktop/Desktop.csproj" -c Release -r "$rid" --self-contained \
    --artifacts-path "$build" -p:DebugType=None -p:DebugSymbols=false -p:Deterministic=true \
    -p:ContinuousIntegrationBuild=true -p:PathMap="$root/=/_/" -o "$1" -nologo -v quiet
  rm -rf "$build"
}

# A .tar.gz of a folder whose bytes depend only on its files: sorted names, the commit's time, no owners.
reproducible_tar() {
  tar -C "$1" --sort=name --mtime="@$SOURCE_DATE_EPOCH" --owner=0 --group=0 --numeric-owner --mode=go-w,u+w \
    --format=gnu -cf - "$2" | gzip -9n > "$3"
}

# Checks a Windows executable's header: a window program (no console), with an icon, version information and a manifest.
check_exe() {
  local exe=$1 pe opt rsrc sections table base entries types s va size raw i t
  u16() { od -An -tu2 -j "$1" -N2 "$exe" | tr -d ' '; }
  u32() { od -An -tu4 -j "$1" -N4 "$exe" | tr -d ' '; }
  pe=$(u32 60)
  [ "$(u32 "$pe")" = 17744 ] || { echo "package: $exe is not a PE file" >&2; exit 1; }   # "PE\0\0"
  opt=$((pe + 24))
  [ "$(u16 $((opt + 68)))" = 2 ] || { echo "package: $exe would open a console window" >&2; exit 1; }
  rsrc=$(u32 $((opt + 112 + 16)))
  sections=$(u16 $((pe + 6)))
  table=$((opt + $(u16 $((pe + 20)))))
  base=
  for ((i = 0; i < sections; i++)); do
    s=$((table + 40 * i))
    va=$(u32 $((s + 12))) size=$(u32 $((s + 8))) raw=$(u32 $((s + 20)))
    if ((rsrc >= va && rsrc < va + size)); then base=$((raw + rsrc - va)); fi
  done
  [ -n "$base" ] || { echo "package: $exe has no resources" >&2; exit 1; }
  entries=$(($(u16 $((base + 12))) + $(u16 $((base + 14)))))
  types=" "
  for ((i = 0; i < entries; i++)); do types+="$(u32 $((base + 16 + 8 * i))) "; done
  for t in 3 14 16 24; do   # icon, icon group, version, manifest
    [[ $types == *" $t "* ]] || { echo "package: $exe lacks resource type $t (has:$types)" >&2; exit 1; }
  done
  local want key
  for want in "CompanyName=The Level Crossing authors" "ProductName=Level Crossing" "OriginalFilename=level-crossing.exe" \
              "InternalName=level-crossing.exe"; do
    key=${want%%=*}
    [ "$(strings -el "$exe" | grep -x -A1 "$key" | sed -n 2p)" = "${want#*=}" ] \
      || { echo "package: $exe's version information does not say $want" >&2; exit 1; }
  done
}

# The version information names the file the compiler wrote (level-crossing.dll); the program is the .exe beside it.
# Same length in UTF-16, so the resource keeps its layout.
name_exe_in_version() {
  perl -0777 -pi -e 'my ($d, $e) = map { join("\0", split //, $_) . "\0" } "level-crossing.dll", "level-crossing.exe"; s/\Q$d\E/$e/g' "$1"
}

if [ "$rid" = check-exe ]; then check_exe "$2"; echo "package: $2 is a window program with icon, version and manifest"; exit 0; fi
mkdir -p "$2"
out=$(cd "$2" && pwd)
icons="$root/artifacts/content/icons"

if [ "$rid" = linux-x64 ]; then
  name="level-crossing-$version-linux-x64"
  pkg="$out/$name"
  rm -rf "$pkg"
  app="$pkg/lib/level-crossing"
  publish "$app"
  # The program is called by the name the desktop entry and the window class use.
  mv "$app/LevelCrossing.Desktop" "$app/level-crossing"
  mkdir -p "$pkg/bin" "$pkg/share/applications" "$pkg/share/metainfo" "$pkg/share/icons" "$pkg/share/doc/level-crossing"
  ln -s ../lib/level-crossing/level-crossing "$pkg/bin/level-crossing"
  cp "$root/packaging/linux/org.levelcrossing.LevelCrossing.desktop" "$pkg/share/applications/"
  cp "$root/packaging/linux/org.levelcrossing.LevelCrossing.metainfo.xml" "$pkg/share/metainfo/"
  cp -r "$icons/hicolor" "$pkg/share/icons/"
  # Icons go by the application's id, as the desktop entry and the software centres look them up.
  for icon in "$pkg"/share/icons/hicolor/*/apps/level-crossing.*; do mv "$icon" "${icon/level-crossing./org.levelcrossing.LevelCrossing.}"; done
  cp "$root/LICENSE" "$root/README.md" "$pkg/share/doc/level-crossing/"
  cp "$root/content/Fonts/"*-LICENSE.txt "$pkg/share/doc/level-crossing/"
  # The software centre's pictures, drawn by the game's renderer; the metainfo names them.
  bash "$root/tools/screenshots.sh" "$app/level-crossing" "$pkg/share/level-crossing/screenshots"
  # The manual page comes from the program's own help, so the two say the same.
  mkdir -p "$pkg/share/man/man6"
  "$app/level-crossing" --manual-page | gzip -9n > "$pkg/share/man/man6/level-crossing.6.gz"

  # Check: it runs from another folder, headless, and knows its version.
  check=$(mktemp -d)
  (cd "$check" && "$pkg/bin/level-crossing" --version) | grep -qx "level-crossing $version" \
    || { echo "package: the packaged program does not answer --version" >&2; exit 1; }
  (cd "$check" && "$pkg/bin/level-crossing" --headless --frames 120 --prefs "$check/prefs" --trace "$check/trace.txt" 2>"$check/err") \
    || { cat "$check/err" >&2; echo "package: the packaged program does not run headless" >&2; exit 1; }
  grep -q " scene SceneSplash" "$check/trace.txt" || { echo "package: the packaged program showed no scene" >&2; exit 1; }
  rm -rf "$check"

  reproducible_tar "$out" "$name" "$out/$name.tar.gz"
  echo "package: $pkg"
  echo "package: $out/$name.tar.gz"
  if [ "$target" = deb ]; then bash "$root/tools/debian-package.sh" "$pkg" "$version" "$out"; fi
else
  name="LevelCrossing-$version-win-x64"
  pkg="$out/$name"
  publish "$pkg"
  name_exe_in_version "$pkg/level-crossing.exe"
  cp "$root/LICENSE" "$pkg/LICENSE.txt"

  check_exe "$pkg/level-crossing.exe"
  echo "package: $pkg"
fi
