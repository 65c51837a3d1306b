#!/usr/bin/env bash
# Installs the published Linux build for the current user: the game under ~/.local/share/kalder-game, a menu entry
# and its icon. Run it from the published folder; run it again to update.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
target="${XDG_DATA_HOME:-$HOME/.local/share}"
mkdir -p "$target/kalder-game" "$target/applications" "$target/icons/hicolor/128x128/apps"
cp -r "$here/." "$target/kalder-game/"
cp "$here/kalder.png" "$target/icons/hicolor/128x128/apps/kalder.png"
sed -e "s|^Exec=.*|Exec=$target/kalder-game/Kalder.Desktop|" -e "s|^Path=.*|Path=$target/kalder-game|" \
  "$here/kalder.desktop" > "$target/applications/kalder.desktop"
echo "Installed; Kalder is in the desktop's menu (or run $target/kalder-game/Kalder.Desktop)"
