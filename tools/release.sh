#!/usr/bin/env bash
# Builds the release a player installs: a self-contained Linux x64 folder (the .NET runtime
# inside, code compiled ahead to ReadyToRun, not trimmed) and its archive.
#   bash tools/release.sh [OUT]      (default OUT: out/)
# gives OUT/flipside-<version>-linux-x64/ and OUT/flipside-<version>-linux-x64.tar.gz:
#   flipside          the command (a link to lib/flipside)
#   lib/              the game, its content and the runtime
#   icons/hicolor/    the game's icon drawn by the game itself, in the desktop's sizes
#   flipside.desktop  the menu entry, install.sh, README.txt
set -euo pipefail
cd "$(dirname "$0")/.."

rid=linux-x64
out=${1:-out}
mkdir -p "$out"
out=$(cd "$out" && pwd)
version=$(dotnet msbuild src/desktop/Flipside.Desktop.csproj -getProperty:Version)
name="flipside-$version-$rid"
stage="$out/$name"

if [ -n "$(git status --porcelain --untracked-files=no 2>/dev/null)" ]; then
  echo "release: warning: uncommitted changes are built in, but the version names the last commit" >&2
fi

rm -rf "$stage" "$out/$name.tar.gz"
# Not trimmed: timers, routines and animation events find methods by name, which trimming
# and native ahead-of-time builds break. Composite ReadyToRun compiles the game with the
# runtime's own libraries as one image, so calls between them are inlined from the first
# frame; without tiered PGO hot code goes straight to optimised code instead of through an
# instrumented pass (both measured by the startup benchmark). Its own artefacts folder keeps
# the developer build's bin/ and obj/ as they were.
dotnet publish src/desktop/Flipside.Desktop.csproj -c Release -r "$rid" --self-contained true \
  -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=true -p:TieredPGO=false \
  -p:PublishTrimmed=false -p:PublishSingleFile=false \
  --artifacts-path "$out/.build" -o "$stage/lib" -nologo -clp:ErrorsOnly -warnaserror

ln -s lib/flipside "$stage/flipside"
for size in 16 32 48 64 128 256 512; do
  "$stage/lib/flipside" --write-icon "$stage/icons/hicolor/${size}x${size}/apps/flipside.png" --icon-size "$size"
done
cp tools/release/flipside.desktop tools/release/README.txt "$stage/"
install -m 755 tools/release/install.sh "$stage/install.sh"

# Sorted names, fixed owner and times: the same tree packs to the same archive.
stamp=$(git log -1 --format=%cI 2>/dev/null || date -u +%FT%TZ)
tar -C "$out" --sort=name --owner=0 --group=0 --numeric-owner --mtime="$stamp" \
  -cf - "$name" | gzip -n -9 > "$out/$name.tar.gz"

echo "release: $("$stage/flipside" --version)"
echo "release: folder  $stage ($(du -sh "$stage" | cut -f1))"
echo "release: archive $out/$name.tar.gz ($(du -h "$out/$name.tar.gz" | cut -f1))"
