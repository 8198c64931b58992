#!/usr/bin/env bash
# Smoke test of the Debian package on this machine (root, and no flipside package installed
# yet): lintian, installed with dpkg -i, started (--version, the first level won by its
# recorded ride from the files in /usr/lib/flipside, the window under Xvfb), the desktop
# entry validated, then removed with dpkg -r leaving none of its files behind.
#   bash tools/release-smoke-deb.sh out/flipside_<version>_amd64.deb
set -euo pipefail

deb=${1:?usage: release-smoke-deb.sh PACKAGE.deb}
deb=$(cd "$(dirname "$deb")" && pwd)/$(basename "$deb")
fail() { echo "deb smoke: FAIL: $*" >&2; exit 1; }
step() { echo "deb smoke: $*"; }
[ "$(id -u)" = 0 ] || fail "installing a package needs root"
if dpkg-query -W -f='${Status}' flipside 2>/dev/null | grep -q installed; then
  fail "a flipside package is already installed here: this test would replace and remove it"
fi
work=$(mktemp -d "${TMPDIR:-/tmp}/flipside-deb.XXXXXX")
installed=0
cleanup() { [ "$installed" = 1 ] && dpkg -r flipside >/dev/null 2>&1; rm -rf "$work"; }
trap cleanup EXIT

if command -v lintian >/dev/null 2>&1; then
  step "lintian"
  # tags the package itself overrides are explained beside each override
  rc=0
  lintian --fail-on error,warning --tag-display-limit 0 "$deb" > "$work/lintian.out" 2>&1 || rc=$?
  grep -v "^running with root privileges" "$work/lintian.out" > "$work/lintian.txt" || true
  [ "$rc" = 0 ] || { cat "$work/lintian.txt" >&2; fail "lintian found problems"; }
  if [ -s "$work/lintian.txt" ]; then sed 's/^/  /' "$work/lintian.txt"; else echo "  clean"; fi
else
  echo "  (lintian missing: not checked)"
fi

dpkg-deb -c "$deb" | awk '{ print $6 }' | sed 's|^\./|/|; s|/$||' | grep -v '^$' > "$work/files.txt"
step "dpkg -i"
dpkg -i "$deb" > "$work/install.log" 2>&1 || { cat "$work/install.log" >&2; fail "dpkg -i failed"; }
installed=1
command -v flipside >/dev/null || fail "no flipside command on PATH"
mkdir -p "$work/home" "$work/elsewhere"
cd "$work/elsewhere"
player() { env -u FLIPSIDE_DATA_DIR -u XDG_DATA_HOME HOME="$work/home" "$@"; }
line=$(player flipside --version) || fail "--version exited $?"
[[ "$line" =~ ^Flipside\ [0-9]+\.[0-9]+\.[0-9]+\ \(([0-9a-f]{7}|unknown)\)$ ]] || fail "--version said '$line'"
echo "  $line"

step "the first level, won by its recorded ride from /usr/lib/flipside"
ride=$(player flipside --levels | awk '$1 == "classic:1:1" { print $3 }')
[ "$ride" = /usr/lib/flipside/Levels/industrial/01.ride ] || fail "--levels names the ride '$ride'"
mkdir -p "$work/home/.local/share/flipside"
printf '{"demoHogaya":1}\n' > "$work/home/.local/share/flipside/prefs.json"
json=$(player flipside --headless --play classic:1:1 --until-result --input "$ride" 2>/dev/null) || fail "the level run exited non-zero"
[[ "$json" == *'"result":"win"'* ]] || fail "the recorded ride did not win: $json"
[ -s "$work/home/.local/share/flipside/flipside.log" ] || fail "no log in ~/.local/share/flipside"
echo "  won"

if command -v xvfb-run >/dev/null 2>&1; then
  step "the window under Xvfb"
  player xvfb-run -a -s "-screen 0 1280x720x24" flipside --scene TestCourse --frames 120 --screenshot shot.png \
    > window.log 2>&1 || { cat window.log >&2; fail "the window run exited non-zero"; }
  colours=$(identify -format %k shot.png)
  [ "$colours" -gt 500 ] || fail "the screenshot has only $colours colours: it looks blank"
  echo "  screenshot, $colours colours"
fi

step "the desktop entry and the icons"
entry=/usr/share/applications/flipside.desktop
[ -f "$entry" ] || fail "no $entry"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry" || fail "the desktop entry does not validate"; fi
for size in 16 48 256; do
  [ "$(identify -format %wx%h "/usr/share/icons/hicolor/${size}x${size}/apps/flipside.png")" = "${size}x${size}" ] \
    || fail "no ${size} px icon"
done
man -w flipside >/dev/null 2>&1 || [ -f /usr/share/man/man6/flipside.6.gz ] || fail "no manual page"
echo "  $entry validates; icons and manual page in place"

step "dpkg -r"
dpkg -r flipside > "$work/remove.log" 2>&1 || { cat "$work/remove.log" >&2; fail "dpkg -r failed"; }
installed=0
left=""
while read -r f; do
  # folders the package shares with others stay
  if [ -d "$f" ] && [ ! -L "$f" ]; then
    case "$f" in /usr/lib/flipside*|/usr/share/doc/flipside*) left="$left $f" ;; esac
  elif [ -e "$f" ] || [ -L "$f" ]; then
    left="$left $f"
  fi
done < "$work/files.txt"
[ -z "$left" ] || fail "dpkg -r left behind:$left"
status=$(dpkg-query -W -f='${db:Status-Status}' flipside 2>/dev/null || true)
[ -z "$status" ] || [ "$status" = not-installed ] || fail "dpkg still holds the package as $status"
echo "  none of its $(wc -l < "$work/files.txt") paths left"

step "passed ($(du -h "$deb" | cut -f1) package)"
