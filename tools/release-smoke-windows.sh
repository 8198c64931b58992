#!/usr/bin/env bash
# Smoke test of the Windows release under Wine (and Xvfb for the window), with a fresh Wine
# prefix: Flipside.exe a windowed program carrying the icon and version information,
# --version, --levels naming the files beside the binary, saved data in %APPDATA%\Flipside,
# a second copy on the same data folder refused, recorded rides ending in the same pose hash
# as the Linux release (and the developer build, when one is built), and the window's
# screenshot not blank.
#   bash tools/release-smoke-windows.sh out/flipside-<version>-win-x64.zip out/flipside-<version>-linux-x64.tar.gz
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)

zip=${1:?usage: release-smoke-windows.sh WINDOWS.zip LINUX.tar.gz}
linux_archive=${2:?usage: release-smoke-windows.sh WINDOWS.zip LINUX.tar.gz}
zip=$(cd "$(dirname "$zip")" && pwd)/$(basename "$zip")
linux_archive=$(cd "$(dirname "$linux_archive")" && pwd)/$(basename "$linux_archive")
# One virtual screen for the whole test: a Wine prefix keeps to the display it started on
if [ -z "${FLIPSIDE_SMOKE_XVFB:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  FLIPSIDE_SMOKE_XVFB=1 exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$@"
fi
fail() { echo "windows smoke: FAIL: $*" >&2; exit 1; }
step() { echo "windows smoke: $*"; }
command -v wine >/dev/null 2>&1 || fail "wine is not installed (apt-get install wine)"

work=$(mktemp -d "${TMPDIR:-/tmp}/flipside-wine.XXXXXX")
export WINEPREFIX="$work/prefix" WINEDEBUG=-all WINEDLLOVERRIDES="mscoree,mshtml="
cleanup() { wineserver -k >/dev/null 2>&1 || true; rm -rf "$work"; }
trap cleanup EXIT

unzip -q "$zip" -d "$work"
game=$(echo "$work"/flipside-*-win-x64)
exe="$game/Flipside.exe"
[ -f "$exe" ] || fail "no Flipside.exe in the zip"
[ -f "$game/README.txt" ] || fail "no README.txt in the zip"
tar -xzf "$linux_archive" -C "$work"
linux=$(echo "$work"/flipside-*-linux-x64)
mkdir -p "$work/elsewhere"
cd "$work/elsewhere"
start=$(date +%s)
wineboot --init >/dev/null 2>&1 || true
wineserver -w || true
step "a fresh Wine prefix in $(( $(date +%s) - start )) s ($(wine --version))"
win() { wine "$@" 2>/dev/null | tr -d '\r'; return "${PIPESTATUS[0]}"; }
winpath() { winepath -w "$1" 2>/dev/null | tr -d '\r'; }

step "Flipside.exe: a windowed program with the game's icon and version"
lfanew=$(od -An -tu4 -j60 -N4 "$exe" | tr -d ' ')
subsystem=$(od -An -tu2 -j$((lfanew + 92)) -N2 "$exe" | tr -d ' ')
[ "$subsystem" = 2 ] || fail "Flipside.exe's subsystem is $subsystem, not 2 (a windowed program): Explorer would open a console"
utf16() { printf '%s' "$1" | sed 's/./&\\x00/g'; }
LC_ALL=C grep -qaP "$(utf16 ProductName)(\\x00\\x00)+$(utf16 Flipside)" "$exe" || fail "no product name in Flipside.exe's version information"
LC_ALL=C grep -qaP "$(utf16 FileVersion)(\\x00\\x00)+[0-9]" "$exe" || fail "no file version in Flipside.exe"
LC_ALL=C grep -qaP '\x89PNG\x0d$' "$exe" || fail "no icon images in Flipside.exe"
echo "  subsystem 2 (windowed), version information and icon"

step "--version"
line=$(win "$exe" --version) || fail "--version exited $?"
[ "$line" = "$("$linux/flipside" --version)" ] || fail "--version said '$line', the Linux release '$("$linux/flipside" --version)'"
echo "  $line"

step "--levels names the files beside the binary"
root=$(winpath "$game")
listing=$(win "$exe" --levels) || fail "--levels exited $?"
ride=$(printf '%s\n' "$listing" | awk '$1 == "classic:1:1" { print $3 }')
case "$ride" in "$root"*) ;; *) fail "the ride of classic:1:1 is not beside the binary: '$ride' (the binary is in $root)" ;; esac
[ -f "$(winepath -u "$ride" 2>/dev/null)" ] || fail "--levels names a ride that is not there: $ride"
echo "  $ride"

# the same recorded ride on each build: the release for Windows under Wine, the Linux
# release and (when one is built) the developer build
hash_of() { printf '%s' "$1" | grep -o '"poseHash":"[0-9a-f]*"' | cut -d'"' -f4; }
compare() { # ID RIDE-IN-THE-REPOSITORY
  local id=$1 rel=$2 data json h_win h_linux h_dev=""
  data="$work/data-${id//:/-}"
  mkdir -p "$data-win" "$data-linux" "$data-dev"
  for d in "$data-win" "$data-linux" "$data-dev"; do printf '{"demoHogaya":1}\n' > "$d/prefs.json"; done
  json=$(win "$exe" --headless --ads none --play "$id" --until-result --input "$(winpath "$game/Levels/$rel")" --data-dir "$(winpath "$data-win")") \
    || fail "$id under Wine exited non-zero"
  [[ "$json" == *'"result":"win"'* ]] || fail "$id's recorded ride did not win under Wine: $json"
  h_win=$(hash_of "$json")
  json=$("$linux/flipside" --headless --ads none --play "$id" --until-result --input "$linux/lib/Levels/$rel" --data-dir "$data-linux" 2>/dev/null) \
    || fail "$id on the Linux release exited non-zero"
  h_linux=$(hash_of "$json")
  [ "$h_win" = "$h_linux" ] || fail "$id ends in pose hash $h_win under Wine, $h_linux on Linux"
  local dev="$repo/src/desktop/bin/Debug/net10.0/flipside.dll"
  if [ -f "$dev" ] && command -v dotnet >/dev/null 2>&1; then
    json=$(dotnet "$dev" --headless --ads none --play "$id" --until-result --input "$repo/src/content/Levels/$rel" --data-dir "$data-dev" 2>/dev/null) \
      || fail "$id on the developer build exited non-zero"
    h_dev=$(hash_of "$json")
    [ "$h_dev" = "$h_win" ] || fail "$id ends in pose hash $h_dev on the developer build, $h_win on the releases"
  fi
  echo "  $id: pose hash $h_win on Windows (Wine) and Linux${h_dev:+ and the developer build}"
  grep -h "first frame" "$data-win/flipside.log" | tail -n 1 | sed 's/^[0-9:.]* /    Wine, headless: /'
  grep -h "first frame" "$data-linux/flipside.log" | tail -n 1 | sed 's/^[0-9:.]* /    Linux, headless: /'
}
step "recorded rides end in the same poses on every build"
# industrial 1, and a park level whose crates break into tumbling chunks (the random source
# and the game's own sines at work)
compare classic:1:1 industrial/01.ride
compare classic:5:21 park/21.ride

step "saved data in %APPDATA%\\Flipside"
appdata=$(winepath -u "$(wine cmd /c echo %APPDATA% 2>/dev/null | tr -d '\r')" 2>/dev/null)
[ -n "$appdata" ] || fail "no %APPDATA% in the prefix"
printf '1 throttle down\n' > ride.txt
win "$exe" --headless --scene TestCourse --frames 60 --input ride.txt >/dev/null || fail "a run on the default data folder exited non-zero"
[ -s "$appdata/Flipside/flipside.log" ] || fail "no flipside.log in %APPDATA%\\Flipside ($appdata/Flipside)"
echo "  $(winpath "$appdata/Flipside")\\flipside.log"

if [ -n "${FLIPSIDE_SMOKE_XVFB:-}" ]; then
  step "the window under Xvfb, and a second copy on its data folder"
  cat > window.sh <<'EOS'
exe=$1 data=$2 shot=$3
wine "$exe" --scene TestCourse --frames 600 --screenshot "$shot" --data-dir "$data" > window.out 2>&1 &
pid=$!
for _ in $(seq 1 300); do grep -q "first frame" lock-data/flipside.log 2>/dev/null && break; sleep 0.1; done
wine "$exe" --headless --scene TestCourse --frames 30 --data-dir "$data" > second.out 2>&1
echo "second copy: exit $?" >> second.out
wait "$pid"
EOS
  mkdir -p lock-data
  sh window.sh "$exe" "$(winpath "$PWD/lock-data")" "$(winpath "$PWD/shot.png")" \
    || { cat window.out >&2; fail "the window run exited non-zero"; }
  [ -f shot.png ] || { cat window.out >&2; fail "no screenshot"; }
  [ "$(identify -format %wx%h shot.png)" = 1280x720 ] || fail "the screenshot is $(identify -format %wx%h shot.png)"
  colours=$(identify -format %k shot.png)
  [ "$colours" -gt 500 ] || fail "the screenshot has only $colours colours: it looks blank"
  echo "  screenshot 1280x720, $colours colours"
  grep -h "first frame" lock-data/flipside.log | tail -n 1 | sed 's/^[0-9:.]* /  Wine, window: /'
  grep -q "already running" second.out && grep -q "second copy: exit 4$" second.out \
    || fail "a second copy on the same data folder was not refused: $(tr -d '\r' < second.out)"
  echo "  a second copy refused: $(grep -o 'the game is already running[^;]*' second.out | head -n 1 | cut -c1-70)..."
else
  echo "  (xvfb-run missing: window not checked)"
fi

step "passed ($(du -h "$zip" | cut -f1) zip)"
