#!/bin/sh
# Installs Flipside for this user (or, with --prefix, anywhere): the game's files under
# PREFIX/lib/flipside, the command PREFIX/bin/flipside, the desktop menu entry and the icons.
#   ./install.sh [--prefix DIR]                 (default prefix: ~/.local)
#   ./install.sh --uninstall [--prefix DIR]     saved progress in ~/.local/share/flipside stays
set -eu

here=$(cd "$(dirname "$0")" && pwd)
prefix="${HOME:?HOME is not set}/.local"
uninstall=0
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || { echo "install.sh: --prefix needs a folder" >&2; exit 2; }; prefix=$2; shift 2 ;;
    --uninstall) uninstall=1; shift ;;
    -h|--help) sed -n '2,5s/^# \{0,1\}//p' "$0"; exit 0 ;;
    *) echo "install.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
done
case "$prefix" in /*) ;; *) prefix="$(pwd)/$prefix" ;; esac
case "$prefix" in
  *[\\\"\`\$%]*|*"
"*) echo "install.sh: a desktop entry cannot name the folder '$prefix' (it holds \\ \" \` \$ % or a line break)" >&2; exit 2 ;;
esac

lib="$prefix/lib/flipside"
bin="$prefix/bin/flipside"
share="$prefix/share"
entry="$share/applications/flipside.desktop"

remove() {
  rm -f "$bin" "$entry"
  for icon in "$share"/icons/hicolor/*/apps/flipside.png; do
    [ -e "$icon" ] && rm -f "$icon"
  done
  # only ever the folder this script made: it holds the game's own binary
  if [ -x "$lib/flipside" ]; then rm -rf "$lib"; fi
}

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" 2>/dev/null || true
}

if [ "$uninstall" -eq 1 ]; then
  remove
  refresh
  echo "Flipside removed from $prefix"
  exit 0
fi

[ -x "$here/lib/flipside" ] || { echo "install.sh: run me from the unpacked Flipside folder (lib/flipside is missing)" >&2; exit 1; }
remove
mkdir -p "$prefix/lib" "$prefix/bin" "$share/applications"
cp -R "$here/lib" "$lib"
ln -s "$lib/flipside" "$bin"
for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$dir/flipside.png" "$share/icons/hicolor/$size/apps/flipside.png"
done
# the menu starts the installed binary by its full path, so ~/.local/bin need not be on PATH
{
  grep -v -e '^Exec=' -e '^TryExec=' "$here/flipside.desktop"
  printf 'Exec="%s"\nTryExec=%s\n' "$lib/flipside" "$lib/flipside"
} > "$entry"
refresh
echo "Flipside installed: $bin (and in your desktop's Games menu)"
case ":$PATH:" in *":$prefix/bin:"*) ;; *) echo "note: $prefix/bin is not on your PATH; start it from the menu or as $bin" ;; esac
