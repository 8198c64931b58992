#!/usr/bin/env bash
# Builds the releases a player installs, each self-contained (the .NET runtime inside, code
# compiled ahead to ReadyToRun, not trimmed):
#   bash tools/release.sh [OUT]      (default OUT: out/)
# OUT/flipside-<version>-linux-x64/ and its .tar.gz:
#   flipside          the command (a link to lib/flipside)
#   lib/              the game, its content and the runtime
#   icons/hicolor/    the game's icon drawn by the game itself, in the desktop's sizes
#   flipside.desktop  the menu entry, install.sh, README.txt
# OUT/flipside-<version>-win-x64/ and its .zip (cross-compiled from here):
#   Flipside.exe      the game (a windowed program with the game's icon and version), beside
#                     its content and the runtime, and README.txt
# OUT/flipside_<version>_amd64.deb: the game in /usr/lib/flipside, /usr/bin/flipside, the menu
#   entry, the icons and a manual page in their usual places (built with dpkg-deb).
set -euo pipefail
cd "$(dirname "$0")/.."

out=${1:-out}
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(dotnet msbuild src/desktop/Flipside.Desktop.csproj -getProperty:Version)
# Sorted names, fixed owners and times: the same tree packs to the same archive.
stamp=$(git log -1 --format=%cI 2>/dev/null || date -u +%FT%TZ)

if [ -n "$(git status --porcelain --untracked-files=no 2>/dev/null)" ]; then
  echo "release: warning: uncommitted changes are built in, but the version names the last commit" >&2
fi

# Not trimmed: timers, routines and animation events find methods by name, which trimming
# and native ahead-of-time builds break. Composite ReadyToRun compiles the game with the
# runtime's own libraries as one image, so calls between them are inlined from the first
# frame; without tiered PGO hot code goes straight to optimised code instead of through an
# instrumented pass (both measured by the startup benchmark). Its own artefacts folder keeps
# the developer build's bin/ and obj/ as they were. ReadyToRun cross-compiles, so the
# Windows build is made here too (a native ahead-of-time build for Windows would need
# Windows' own linker).
publish() { # RID FOLDER [MSBUILD PROPERTIES...]
  local rid=$1 dest=$2
  shift 2
  dotnet publish src/desktop/Flipside.Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:TieredPGO=false \
    -p:PublishTrimmed=false -p:PublishSingleFile=false "$@" \
    --artifacts-path "$out/.build" -o "$dest" -nologo -clp:ErrorsOnly -warnaserror
}

# An .ico of PNG images (Windows Vista and later read them): a 6-byte header, a 16-byte entry
# for each image, then the images.
write_ico() { # OUT.ico PNG...
  local ico=$1 offset n png size w
  shift
  n=$#
  le16() { printf "\\x$(printf %02x $(($1 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))"; }
  le32() { le16 $(($1 & 65535)); le16 $(($1 >> 16 & 65535)); }
  {
    le16 0; le16 1; le16 "$n"
    offset=$((6 + 16 * n))
    for png in "$@"; do
      size=$(stat -c %s "$png")
      # the width from the PNG's header (bytes 16-19, big-endian); 256 is written as 0
      w=$(od -An -tu1 -j16 -N4 "$png" | awk '{ print $1 * 16777216 + $2 * 65536 + $3 * 256 + $4 }')
      printf "\\x$(printf %02x $((w & 255)))\\x$(printf %02x $((w & 255)))\\x00\\x00"
      le16 1; le16 32; le32 "$size"; le32 "$offset"
      offset=$((offset + size))
    done
    cat "$@"
  } > "$ico"
}

# --- Linux ---
name="flipside-$version-linux-x64"
stage="$out/$name"
rm -rf "$stage" "$out/$name.tar.gz"
publish linux-x64 "$stage/lib"
ln -s lib/flipside "$stage/flipside"
for size in 16 32 48 64 128 256 512; do
  "$stage/lib/flipside" --write-icon "$stage/icons/hicolor/${size}x${size}/apps/flipside.png" --icon-size "$size"
done
cp tools/release/flipside.desktop tools/release/README.txt "$stage/"
install -m 755 tools/release/install.sh "$stage/install.sh"
tar -C "$out" --sort=name --owner=0 --group=0 --numeric-owner --mtime="$stamp" \
  -cf - "$name" | gzip -n -9 > "$out/$name.tar.gz"
linux=$stage

# --- Windows ---
name="flipside-$version-win-x64"
stage="$out/$name"
rm -rf "$stage" "$out/$name.zip" "$out/.icon"
mkdir -p "$out/.icon"
icons=()
for size in 16 24 32 48 64 256; do
  "$linux/lib/flipside" --write-icon "$out/.icon/$size.png" --icon-size "$size"
  icons+=("$out/.icon/$size.png")
done
write_ico "$out/.icon/flipside.ico" "${icons[@]}"
publish win-x64 "$stage" -p:FlipsideIcon="$out/.icon/flipside.ico"
# the program players look for among the runtime's files; it finds flipside.dll by its own
# recorded name, whatever it is called
mv "$stage/flipside.exe" "$stage/Flipside.exe"
sed 's/$/\r/' tools/release/windows/README.txt > "$stage/README.txt"
find "$stage" -exec touch -h -d "$stamp" {} +
(cd "$out" && find "$name" | LC_ALL=C sort | TZ=UTC zip -X -9 -q "$out/$name.zip" -@)
windows=$stage

# --- Debian package ---
bash tools/release-deb.sh "$linux" "$out"

echo "release: $("$linux/flipside" --version)"
echo "release: folder  $linux ($(du -sh "$linux" | cut -f1))"
echo "release: archive $out/flipside-$version-linux-x64.tar.gz ($(du -h "$out/flipside-$version-linux-x64.tar.gz" | cut -f1))"
echo "release: folder  $windows ($(du -sh "$windows" | cut -f1))"
echo "release: zip     $out/flipside-$version-win-x64.zip ($(du -h "$out/flipside-$version-win-x64.zip" | cut -f1))"
echo "release: package $out/flipside_${version}_amd64.deb ($(du -h "$out/flipside_${version}_amd64.deb" | cut -f1))"
