#!/usr/bin/env bash
# Makes OUTDIR/level-crossing_VERSION_amd64.deb from the Linux package tree that tools/package.sh made:
#   tools/debian-package.sh TREE VERSION OUTDIR      (tools/package.sh deb OUTDIR calls it)
# The tree's files go under /usr; the copyright file (Debian's machine-readable format) carries the licences of
# the game, its fonts and what it bundles; the times come from SOURCE_DATE_EPOCH, so a commit gives the same bytes.
set -euo pipefail

[ $# -eq 3 ] || { echo "usage: tools/debian-package.sh TREE VERSION OUTDIR" >&2; exit 2; }
tree=$1 version=$2 out=$3
root=$(cd "$(dirname "$0")/.." && pwd)
: "${SOURCE_DATE_EPOCH:?is needed: the times of the files in the package}"
debian="$root/packaging/debian"
logged=$(sed -n '1s/^level-crossing (\(.*\)).*/\1/p' "$debian/changelog")
[ "$logged" = "$version" ] || { echo "package: packaging/debian/changelog starts at $logged, the program is $version" >&2; exit 1; }

stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
usr="$stage/usr"
mkdir -p "$usr"
cp -a "$tree/lib" "$tree/share" "$usr/"
# Debian keeps games' programs in /usr/games (on every user's PATH).
mkdir -p "$usr/games"
ln -s ../lib/level-crossing/level-crossing "$usr/games/level-crossing"
doc="$usr/share/doc/level-crossing"
rm -f "$doc/LICENSE" "$doc/"*-LICENSE.txt   # their texts are in the copyright file
gzip -9n "$doc/README.md"
gzip -9nc "$debian/changelog" > "$doc/changelog.gz"

# A licence text as a copyright file's paragraph: each line indented, empty lines as " .".
license_text() { sed -e 's/[[:space:]]*$//' -e 's/^$/./' -e 's/^/ /'; }
{
  cat "$debian/copyright"
  printf '\nLicense: MIT\n'
  sed '1,2d' "$root/LICENSE" | license_text
  printf '\nLicense: OFL-1.1\n'
  sed '1,4d' "$root/content/Fonts/Quicksand-LICENSE.txt" | license_text
} > "$doc/copyright"

# Debian's rules for files: no write bit for others, libraries not executable, nothing a debugger alone needs.
app="$usr/lib/level-crossing"
rm -f "$app/createdump" "$app/libmscordaccore.so" "$app/libmscordbi.so" "$app/libcoreclrtraceptprovider.so"
strip --strip-unneeded "$app/libSDL2-2.0.so.0"
# The runtime's compression library is built with its own copy of zlib; it is part of the runtime the game carries.
mkdir -p "$usr/share/lintian/overrides"
echo "level-crossing: embedded-library zlib [usr/lib/level-crossing/libSystem.IO.Compression.Native.so]" \
  > "$usr/share/lintian/overrides/level-crossing"
find "$stage" -type d -exec chmod 0755 {} +
find "$stage" -type f -exec chmod 0644 {} +
chmod 0755 "$app/level-crossing"

mkdir -p "$stage/DEBIAN"
# The libraries the runtime, the window library, the sound library and the font lookup load while the game runs.
cat > "$stage/DEBIAN/control" <<EOF
Package: level-crossing
Version: $version
Architecture: amd64
Maintainer: The Level Crossing authors <maintainers@apps.example.com>
Installed-Size: $(du -sk --apparent-size "$usr" | cut -f1)
Depends: libc6 (>= 2.27), libgcc-s1, libstdc++6, libicu72 | libicu74 | libicu76, libgl1, libx11-6, libxext6, libxcursor1, libxi6, libxrandr2, libxss1, libfontconfig1
Recommends: libpulse0 | libasound2
Section: games
Priority: optional
Homepage: https://apps.example.com/apps/pikora/index.html
Description: railroad level crossing toy for small children
 The child taps the screen: the lamps blink, the bell rings, the barriers come
 down, a train runs across the screen and the barriers rise again. Nothing is
 scored and nothing can be lost. A long press opens an option panel for the
 parents; a parents' lock keeps the game in full screen.
EOF

find "$stage" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
deb="$out/level-crossing_${version}_amd64.deb"
dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
echo "package: $deb"
