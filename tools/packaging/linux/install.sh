#!/bin/sh
# Installs Cindrel for this user under ~/.local (no root needed): the game as ~/.local/bin/cindrel,
# its menu entry, its icon in every size and its software-centre description. Run it again to
# update; uninstall.sh takes it all away again and keeps the saved games.
set -eu

here=$(CDPATH='' cd -- "$(dirname -- "$0")" && pwd)
id=com.cindrel.riddles
: "${HOME:?HOME is not set}"
bin="$HOME/.local/bin"
share="${XDG_DATA_HOME:-$HOME/.local/share}"
case "$share" in /*) ;; *) share="$HOME/.local/share" ;; esac

case "$bin" in
  *'
'*) echo "install.sh: the home folder's name holds a line break; a menu entry cannot name it" >&2; exit 1 ;;
esac

# Copy beside the target, then rename over it, so a running game keeps its old file.
put() {
  mkdir -p "$(dirname -- "$2")"
  cp -- "$1" "$2.new-$$"
  chmod "$3" "$2.new-$$"
  mv -f -- "$2.new-$$" "$2"
}

put "$here/Cindrel" "$bin/cindrel" 755
put "$here/uninstall.sh" "$share/$id/uninstall.sh" 755
# The cover's pictures painted at build time, for the game's first start; the game looks for them
# here, as none lie beside it in ~/.local/bin. They belong to one build: an update replaces them all.
if [ -d "$here/art" ]; then
  rm -rf -- "$share/$id/art.new-$$"
  mkdir -p "$share/$id/art.new-$$"
  cp -- "$here"/art/*.px "$share/$id/art.new-$$/"
  rm -rf -- "$share/$id/art"
  mv -f -- "$share/$id/art.new-$$" "$share/$id/art"
fi
put "$here/$id.metainfo.xml" "$share/metainfo/$id.metainfo.xml" 644
for png in "$here"/icons/hicolor/*/apps/"$id.png"; do
  size=$(basename -- "$(dirname -- "$(dirname -- "$png")")")
  put "$png" "$share/icons/hicolor/$size/apps/$id.png" 644
done

# The menu runs the game by its full path, since ~/.local/bin is not on every session's PATH.
# Exec quoting: inside double quotes escape " ` $ and \ with a backslash, then the entry's own
# string escaping doubles every backslash again; % stands for itself as %%.
quoted=$(printf '%s' "$bin/cindrel" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
entry="$share/applications/$id.desktop"
mkdir -p "$share/applications"
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/$id.desktop" > "$entry.new-$$"
chmod 644 "$entry.new-$$"
mv -f -- "$entry.new-$$" "$entry"

# A theme cache that is already there must learn the new icon; none is made where there was none.
if [ -f "$share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t "$share/icons/hicolor" || true
fi

echo "Cindrel $(cat "$here/VERSION") is installed: find it in the menu under Games, or run $bin/cindrel"
echo "To remove it: $share/$id/uninstall.sh"
