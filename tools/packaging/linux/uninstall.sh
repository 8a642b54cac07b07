#!/bin/sh
# Removes what install.sh put under ~/.local, and the native libraries the game unpacks into
# ~/.net/cindrel when it starts. Saved games, logs and the cache are kept: the message says where.
set -eu

id=com.cindrel.riddles
: "${HOME:?HOME is not set}"
bin="$HOME/.local/bin"
share="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$share" in /*) ;; *) share="$HOME/.local/share" ;; esac

rm -f -- "$bin/cindrel" "$share/applications/$id.desktop" "$share/metainfo/$id.metainfo.xml" "$share/$id/uninstall.sh"
rm -rf -- "$share/$id/art"
for png in "$share"/icons/hicolor/*/apps/"$id.png"; do
  [ -e "$png" ] || continue
  rm -f -- "$png"
  # Folders the install made and nothing else uses; rmdir leaves any that still hold something.
  rmdir -- "$(dirname -- "$png")" "$(dirname -- "$(dirname -- "$png")")" 2>/dev/null || true
done
if [ -f "$share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t "$share/icons/hicolor" || true
fi

# The single-file game unpacks raylib and SQLite into a folder named after its file: cindrel
# installed, Cindrel when run from the unpacked archive (DOTNET_BUNDLE_EXTRACT_BASE_DIR moves it).
extract="${DOTNET_BUNDLE_EXTRACT_BASE_DIR:-$HOME/.net}"
rm -rf -- "$extract/cindrel" "$extract/Cindrel"

for dir in "$share/$id" "$share/icons/hicolor" "$share/icons" "$share/applications" "$share/metainfo" "$share" "$bin" "$HOME/.local" "$HOME/.net"; do
  rmdir -- "$dir" 2>/dev/null || true
done

echo "Cindrel is uninstalled. Saved games stay in ${XDG_DATA_HOME:-$HOME/.local/share}/cindrel; delete that folder to forget them."
