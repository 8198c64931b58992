#!/usr/bin/env bash
# Smoke test of a release archive as a player gets it: unpacked into a fresh folder and run
# with the .NET SDK out of reach, from another working directory: --version, a headless
# scripted ride, the first level won by its recorded ride, the window under Xvfb (title,
# icon, a screenshot that is not blank), the desktop entry and install.sh.
#   bash tools/release-smoke.sh out/flipside-<version>-linux-x64.tar.gz
set -euo pipefail

archive=${1:?usage: release-smoke.sh ARCHIVE.tar.gz}
archive=$(cd "$(dirname "$archive")" && pwd)/$(basename "$archive")
work=$(mktemp -d "${TMPDIR:-/tmp}/flipside-smoke.XXXXXX")
trap 'rm -rf "$work"' EXIT
fail() { echo "release smoke: FAIL: $*" >&2; exit 1; }
step() { echo "release smoke: $*"; }

tar -xzf "$archive" -C "$work"
game=$(echo "$work"/flipside-*/)
game=${game%/}
[ -x "$game/flipside" ] || fail "no flipside command in the archive"
mkdir -p "$work/home" "$work/elsewhere"

# Hide the SDK: in a private mount namespace (root) its folder is covered by an empty one,
# so /usr/bin/dotnet and DOTNET_ROOT lead nowhere. Without one the runs only lose the
# variables (a self-contained build reads neither, but the SDK is then still there).
sdk=""
if command -v dotnet >/dev/null 2>&1; then sdk=$(dirname "$(readlink -f "$(command -v dotnet)")"); fi
mkdir -p "$work/empty"
hide=""
if [ -n "$sdk" ] && unshare --mount sh -c "mount --bind '$work/empty' '$sdk'" 2>/dev/null; then hide=mount; fi
player() {
  local env=(env -u DOTNET_ROOT -u DOTNET_ROOT_X64 -u DOTNET_HOST_PATH -u FLIPSIDE_DATA_DIR -u XDG_DATA_HOME HOME="$work/home")
  if [ -n "$hide" ]; then
    unshare --mount sh -c 'mount --bind "$0" "$1" && shift && exec "$@"' "$work/empty" "$sdk" "${env[@]}" "$@"
  else
    "${env[@]}" "$@"
  fi
}
if [ -n "$hide" ]; then
  player sh -c '! command -v dotnet >/dev/null || ! dotnet --version >/dev/null 2>&1' || fail "the SDK is still reachable"
  step "the SDK at $sdk is hidden from every run"
elif [ -n "$sdk" ]; then
  step "warning: cannot hide the SDK at $sdk (no mount namespace here)"
fi

cd "$work/elsewhere"
rel=../$(basename "$game")

step "--version"
line=$(player "$rel/flipside" --version) || fail "--version exited $?"
[[ "$line" =~ ^Flipside\ [0-9]+\.[0-9]+\.[0-9]+\ \(([0-9a-f]{7}|unknown)\)$ ]] || fail "--version said '$line'"
echo "  $line"

step "a headless scripted ride from another working directory"
printf '# throttle for four seconds\n1 throttle down\n240 throttle up\n' > ride.txt
json=$(player "$rel/flipside" --headless --scene TestCourse --frames 300 --input ride.txt --data-dir data 2> ride.err) \
  || { cat ride.err >&2; fail "the headless ride exited non-zero"; }
[[ "$json" == *'"frames":300'* ]] || fail "the ride's result: $json"
x=$(printf '%s' "$json" | sed -n 's/.*"position":\[\([-0-9.]*\),.*/\1/p')
awk -v x="$x" 'BEGIN { exit !(x > 15) }' || fail "the bike did not ride off (x = $x): $json"
first=$(head -n 1 data/flipside.log)
[[ "$first" == *"$line" ]] || fail "the log's first line is '$first', not the version"
grep -h -E "first frame|frame cost" data/flipside.log | sed 's/^[0-9:.]* /  /'
step "the first level, won by its recorded ride, from the level files beside the binary"
level_ride=$(player "$rel/flipside" --levels | awk '$1 == "classic:1:1" { print $3 }')
[ -f "$level_ride" ] || fail "--levels names no ride for classic:1:1 ($level_ride)"
case "$level_ride" in "$game"/lib/*) ;; *) fail "the level's ride is not beside the binary: $level_ride" ;; esac
# the recorded rides are ridden by a player who has done the tutorial (its hints wait for their keys)
mkdir -p level-data && printf '{"demoHogaya":1}\n' > level-data/prefs.json
json=$(player "$rel/flipside" --play classic:1:1 --headless --input "$level_ride" --until-result --data-dir level-data 2> level.err) \
  || { cat level.err >&2; fail "the level run exited non-zero"; }
[[ "$json" == *'"result":"win"'* ]] || fail "the recorded ride did not win classic:1:1: $json"
echo "  $(printf '%s' "$json" | grep -o '"result":"win"[^}]*' | cut -c1-60)"
leftover=$(ls -A | grep -v -x -e ride.txt -e ride.err -e level.err -e data -e level-data || true)
[ -z "$leftover" ] || fail "the run left files in the working directory: $leftover"

step "the window under Xvfb: title, icon and a screenshot"
if command -v xvfb-run >/dev/null 2>&1; then
  cat > window.sh <<'EOF'
"$@" &
pid=$!
win=""
for _ in $(seq 1 100); do
  win=$(xdotool search --name '^Flipside$' 2>/dev/null | head -n 1 || true)
  [ -n "$win" ] && break
  sleep 0.1
done
if [ -n "$win" ]; then
  xprop -id "$win" WM_NAME > props.txt 2>&1 || true
  # the icon follows the window's creation by a moment
  for _ in $(seq 1 50); do
    xprop -id "$win" _NET_WM_ICON 2>/dev/null | head -n 1 > icon.txt || true
    grep -q 'Icon (' icon.txt && break
    sleep 0.1
  done
  cat icon.txt >> props.txt
fi
wait "$pid"
EOF
  player xvfb-run -a -s "-screen 0 1280x720x24" sh window.sh "$rel/flipside" --scene TestCourse --frames 240 \
    --screenshot shot.png --data-dir data > window.log 2>&1 || { cat window.log >&2; fail "the window run exited non-zero"; }
  [ -f shot.png ] || fail "no screenshot"
  colours=$(identify -format %k shot.png)
  size=$(identify -format %wx%h shot.png)
  [ "$size" = 1280x720 ] || fail "the screenshot is $size"
  [ "$colours" -gt 500 ] || fail "the screenshot has only $colours colours: it looks blank"
  echo "  screenshot 1280x720, $colours colours"
  if command -v xdotool >/dev/null && command -v xprop >/dev/null; then
    grep -q 'WM_NAME(STRING) = "Flipside"' props.txt || fail "the window's title: $(head -n 1 props.txt 2>/dev/null)"
    grep -q 'Icon (16 x 16)' props.txt || fail "the window has no icon: $(tail -n 1 props.txt)"
    echo "  title \"Flipside\", icon set"
  else
    echo "  (xdotool or xprop missing: title and icon not checked)"
  fi
  grep -h "first frame" data/flipside.log | tail -n 1 | sed 's/^[0-9:.]* /  window: /'
else
  echo "  (xvfb-run missing: window not checked)"
fi

step "the desktop entry and install.sh"
if command -v desktop-file-validate >/dev/null 2>&1; then
  desktop-file-validate "$game/flipside.desktop" || fail "the desktop entry does not validate"
fi
[ -s "$game/icons/hicolor/256x256/apps/flipside.png" ] || fail "no 256 px icon"
[ "$(identify -format %wx%h "$game/icons/hicolor/48x48/apps/flipside.png")" = 48x48 ] || fail "the 48 px icon is the wrong size"
prefix="$work/home/.local"
player "$game/install.sh" > install.log || { cat install.log >&2; fail "install.sh failed"; }
[ "$(player "$prefix/bin/flipside" --version)" = "$line" ] || fail "the installed command does not start"
entry="$prefix/share/applications/flipside.desktop"
grep -q "^Exec=\"$prefix/lib/flipside/flipside\"$" "$entry" || fail "the installed entry starts '$(grep ^Exec= "$entry")'"
if command -v desktop-file-validate >/dev/null 2>&1; then desktop-file-validate "$entry" || fail "the installed entry does not validate"; fi
[ -f "$prefix/share/icons/hicolor/128x128/apps/flipside.png" ] || fail "install.sh did not install the icons"
player "$game/install.sh" --uninstall > install.log || fail "install.sh --uninstall failed"
[ ! -e "$prefix/bin/flipside" ] && [ ! -e "$prefix/lib/flipside" ] && [ ! -e "$entry" ] \
  && [ ! -e "$prefix/share/icons/hicolor/128x128/apps/flipside.png" ] || fail "--uninstall left files behind"
echo "  installed, started, uninstalled"

step "passed ($(du -h "$archive" | cut -f1) archive)"
