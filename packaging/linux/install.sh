#!/usr/bin/env bash
# Installs a linux-x64 build of the game for one user (or, with a prefix such as /usr/local, for everyone): the
# program under PREFIX/lib/quadshot, a link in PREFIX/bin, the menu entry, the AppStream metadata and the icons.
# Every file and folder it makes is listed in PREFIX/lib/quadshot/installed-files, which uninstall.sh removes again.
#   packaging/linux/install.sh BUILD_DIR [PREFIX]      (PREFIX defaults to ~/.local)
# From a release archive's folder: packaging/linux/install.sh .
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
build="${1:?usage: install.sh BUILD_DIR [PREFIX]}"
prefix="${2:-$HOME/.local}"
[ -f "$build/quadshot" ] && [ -x "$build/quadshot" ] || { echo "no quadshot program in $build" >&2; exit 1; }
mkdir -p "$prefix"
prefix="$(cd "$prefix" && pwd)"
build="$(cd "$build" && pwd)"
lib="$prefix/lib/quadshot"
list="$lib/installed-files"

# A build installed before goes first, so no file of an older version stays behind.
if [ -f "$list" ]; then
  bash "$here/linux/uninstall.sh" "$prefix" >/dev/null
fi

made=()
# Makes a folder and the ones above it that are missing, noting each.
folder() {
  local d=$1 missing=()
  while [ ! -d "$d" ]; do missing=("$d" "${missing[@]}"); d=$(dirname "$d"); done
  local m
  for m in "${missing[@]}"; do mkdir "$m"; made+=("$m/"); done
}
put() { # SOURCE DEST [MODE]
  folder "$(dirname "$2")"
  install -m "${3:-644}" "$1" "$2"
  made+=("$2")
}

folder "$lib"
# The build as it is: the program, raylib's library, the content, the symbols (a release archive's packaging/, this
# script's own folder, stays out).
while IFS= read -r -d '' f; do
  rel=${f#"$build"/}
  if [ -x "$f" ]; then put "$f" "$lib/$rel" 755; else put "$f" "$lib/$rel"; fi
done < <(find "$build" -path "$build/packaging" -prune -o -type f -print0 | sort -z)
put "$here/linux/uninstall.sh" "$lib/uninstall.sh" 755
folder "$prefix/bin"
ln -s "$lib/quadshot" "$prefix/bin/quadshot"
made+=("$prefix/bin/quadshot")

# Exec quotes the path (a prefix may hold a space): \ " ` $ escaped inside the quotes, % doubled, and then every
# backslash doubled once more for the entry's own string escapes.
quoted=$lib/quadshot
quoted=${quoted//\\/\\\\}; quoted=${quoted//\"/\\\"}; quoted=${quoted//\`/\\\`}; quoted=${quoted//\$/\\\$}; quoted=${quoted//%/%%}
quoted="\"$quoted\""
quoted=${quoted//\\/\\\\}
entry=$(mktemp)
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec=%s\n' "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/linux/quadshot.desktop" > "$entry"
put "$entry" "$prefix/share/applications/quadshot.desktop"
rm -f "$entry"
put "$here/linux/org.quadshot.game.metainfo.xml" "$prefix/share/metainfo/org.quadshot.game.metainfo.xml"
for size in 16 24 32 48 64 128 256 512; do
  put "$here/icons/quadshot-$size.png" "$prefix/share/icons/hicolor/${size}x${size}/apps/quadshot.png"
done

# The desktop's caches, when their tools are here; a cache this install made is its file too.
icons="$prefix/share/icons/hicolor"
if command -v gtk-update-icon-cache >/dev/null 2>&1; then
  [ -e "$icons/icon-theme.cache" ] || made+=("$icons/icon-theme.cache")
  gtk-update-icon-cache -q -t -f "$icons" || true
fi
if command -v update-desktop-database >/dev/null 2>&1; then
  [ -e "$prefix/share/applications/mimeinfo.cache" ] || made+=("$prefix/share/applications/mimeinfo.cache")
  update-desktop-database -q "$prefix/share/applications" || true
fi

made+=("$list")
printf '%s\n' "${made[@]}" > "$list"
echo "installed in $prefix (menu entry: $prefix/share/applications/quadshot.desktop; to remove: $lib/uninstall.sh)"
