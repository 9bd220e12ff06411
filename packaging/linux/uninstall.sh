#!/usr/bin/env bash
# Removes what install.sh put under PREFIX, as its list PREFIX/lib/quadshot/installed-files names it: files first,
# then the folders it made, once they are empty; then refreshes the desktop's caches that were there before.
#   uninstall.sh [PREFIX]      (PREFIX defaults to ~/.local; the copy in PREFIX/lib/quadshot finds its own)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
if [ $# -ge 1 ]; then
  prefix="$1"
elif [ -f "$here/installed-files" ]; then
  prefix="$(cd "$here/../.." && pwd)"
else
  prefix="$HOME/.local"
fi
list="$prefix/lib/quadshot/installed-files"
[ -f "$list" ] || { echo "no installation of Quad Shot in $prefix (no $list)" >&2; exit 1; }

mapfile -t entries < "$list"
folders=()
for e in "${entries[@]}"; do
  case "$e" in
    */) folders=("${e%/}" "${folders[@]}") ;;
    *) rm -f -- "$e" ;;
  esac
done
# The deepest first; a folder something else has put a file in stays.
for d in "${folders[@]}"; do
  rmdir -- "$d" 2>/dev/null || true
done

icons="$prefix/share/icons/hicolor"
if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -e "$icons/icon-theme.cache" ]; then
  gtk-update-icon-cache -q -t -f "$icons" || true
fi
if command -v update-desktop-database >/dev/null 2>&1 && [ -e "$prefix/share/applications/mimeinfo.cache" ]; then
  update-desktop-database -q "$prefix/share/applications" || true
fi
echo "removed Quad Shot from $prefix"
