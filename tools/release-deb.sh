#!/usr/bin/env bash
# Packs a Linux release folder (from tools/release.sh) as a Debian package with dpkg-deb:
#   bash tools/release-deb.sh RELEASE_FOLDER [OUT]     gives OUT/flipside_<version>_amd64.deb
# /usr/lib/flipside      the game, its content and the runtime (as the folder's lib/)
# /usr/bin/flipside      the command (a link into /usr/lib/flipside)
# /usr/share/...         the menu entry, the icons, the manual page, copyright and changelog
# No maintainer scripts: dpkg's triggers refresh the icon cache and the menu.
set -euo pipefail
cd "$(dirname "$0")/.."

release=${1:?usage: release-deb.sh RELEASE_FOLDER [OUT]}
release=$(cd "$release" && pwd)
out=${2:-out}
mkdir -p "$out"
out=$(cd "$out" && pwd)
line=$("$release/flipside" --version)
version=$(printf '%s' "$line" | awk '{ print $2 }')
stamp=$(git log -1 --format=%cI 2>/dev/null || date -u +%FT%TZ)
deb="$out/flipside_${version}_amd64.deb"
root="$out/.deb/flipside"
rm -rf "$root" "$deb"

install -d "$root/DEBIAN" "$root/usr/bin" "$root/usr/lib" "$root/usr/share/applications" \
  "$root/usr/share/doc/flipside" "$root/usr/share/man/man6"
cp -a "$release/lib" "$root/usr/lib/flipside"
# the runtime's tracing hook for LTTng, which the game never loads (and whose library Debian
# packages apart); the runtime runs without it
rm -f "$root/usr/lib/flipside/libcoreclrtraceptprovider.so"
# raylib's library comes with its symbols (the runtime's are stripped already)
if command -v strip >/dev/null 2>&1; then
  strip --strip-unneeded --remove-section=.comment "$root/usr/lib/flipside/libraylib.so"
else
  echo "release-deb: warning: no strip (binutils): libraylib.so keeps its symbols" >&2
fi
# the game's font is Debian's own: the package links to it (and depends on fonts-dejavu-core)
for font in "$root"/usr/lib/flipside/Fonts/DejaVu*.ttf; do
  rm "$font"
  ln -s "../../../share/fonts/truetype/dejavu/$(basename "$font")" "$font"
done
ln -s ../lib/flipside/flipside "$root/usr/bin/flipside"
cp -a "$release/icons" "$root/usr/share/icons"
install -m 644 tools/release/flipside.desktop "$root/usr/share/applications/flipside.desktop"
install -m 644 tools/release/debian/copyright "$root/usr/share/doc/flipside/copyright"
install -d "$root/usr/share/lintian/overrides"
install -m 644 tools/release/debian/lintian-overrides "$root/usr/share/lintian/overrides/flipside"
sed "s/@VERSION@/$version/g; s/@DATE@/$(date -u -R -d "$stamp")/g" tools/release/debian/changelog \
  | gzip -n -9 > "$root/usr/share/doc/flipside/changelog.gz"
sed "s/@VERSION@/$version/g; s/@DATE@/$(date -u -d "$stamp" +%Y-%m-%d)/g" tools/release/debian/flipside.6 \
  | gzip -n -9 > "$root/usr/share/man/man6/flipside.6.gz"

# plain files readable by all, programs runnable; shared libraries are not programs
find "$root/usr" -type d -exec chmod 755 {} +
find "$root/usr" -type f -exec chmod 644 {} +
chmod 755 "$root/usr/lib/flipside/flipside" "$root/usr/lib/flipside/createdump"

size=$(du -sk --apparent-size "$root/usr" | cut -f1)
sed "s/@VERSION@/$version/; s/@SIZE@/$size/" tools/release/debian/control > "$root/DEBIAN/control"
(cd "$root" && find usr -type f | LC_ALL=C sort | xargs md5sum) > "$root/DEBIAN/md5sums"
chmod 644 "$root/DEBIAN/control" "$root/DEBIAN/md5sums"

find "$root" -exec touch -h -d "$stamp" {} +
SOURCE_DATE_EPOCH=$(date -d "$stamp" +%s) dpkg-deb --root-owner-group -Zxz --build "$root" "$deb" >/dev/null
echo "release: package $deb ($(du -h "$deb" | cut -f1))"
