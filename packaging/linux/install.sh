#!/usr/bin/env bash
# Installs a linux-x64 publish of the game for one user (or, with a prefix such as /usr/local, for all):
# the program under PREFIX/lib/quadshot, a link in PREFIX/bin, the menu entry and the icons.
#   packaging/linux/install.sh PUBLISH_DIR [PREFIX]      (PREFIX defaults to ~/.local)
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
publish="${1:?usage: install.sh PUBLISH_DIR [PREFIX]}"
prefix="${2:-$HOME/.local}"
[ -x "$publish/quadshot" ] || { echo "no quadshot program in $publish" >&2; exit 1; }

mkdir -p "$prefix/lib/quadshot" "$prefix/bin" "$prefix/share/applications"
cp -R "$publish"/. "$prefix/lib/quadshot/"
ln -sf "$prefix/lib/quadshot/quadshot" "$prefix/bin/quadshot"
sed "s|^Exec=.*|Exec=$prefix/lib/quadshot/quadshot|" "$here/linux/quadshot.desktop" > "$prefix/share/applications/quadshot.desktop"
for size in 16 24 32 48 64 128 256 512; do
  install -Dm644 "$here/icons/quadshot-$size.png" "$prefix/share/icons/hicolor/${size}x${size}/apps/quadshot.png"
done
echo "installed in $prefix (menu entry: $prefix/share/applications/quadshot.desktop)"
