#!/bin/sh
# Installs Whirlblade for this user only (no root): the program into ~/.local/lib/whirlblade, a link
# to it in ~/.local/bin, the menu entry and the icon under $XDG_DATA_HOME (~/.local/share).
# ./install.sh --uninstall removes them again; the saves (~/.local/share/whirlblade) are kept.
set -eu

here=$(CDPATH= cd -- "$(dirname -- "$0")" && pwd)
if [ -z "${HOME:-}" ] || [ ! -d "$HOME" ]; then
  echo "install.sh: HOME is not set or names no folder" >&2
  exit 1
fi
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac # the XDG rule: a relative value is ignored
lib=$HOME/.local/lib/whirlblade
bin=$HOME/.local/bin
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps

refresh() {
  # Menus pick the entry up by themselves; these only speed it up where they exist.
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -f "$apps/whirlblade.desktop" "$icons/whirlblade.png"
  [ -L "$bin/whirlblade" ] && rm -f "$bin/whirlblade"
  rm -rf "$lib"
  refresh
  echo "Whirlblade removed (your saves in $data/whirlblade are kept)."
  exit 0
elif [ $# -ne 0 ]; then
  echo "usage: ./install.sh [--uninstall]" >&2
  exit 2
fi

# The entry's Exec names the installed program, in double quotes (a home folder may hold spaces);
# characters that a desktop entry would need escaped twice are refused rather than guessed at.
case $lib in
  *[\\\"\`\$%]* | *"
"*) echo "install.sh: cannot write a menu entry for $lib (it holds one of \\ \" \` \$ % or a line break);" \
       "run $bin/whirlblade instead" >&2; exit 1 ;;
esac

mkdir -p "$lib" "$bin" "$apps" "$icons"
for f in whirlblade libraylib.so whirlblade.png README.txt; do
  cp -f "$here/$f" "$lib/$f.new" && mv -f "$lib/$f.new" "$lib/$f"
done
rm -rf "$lib/licences" && cp -R "$here/licences" "$lib/licences"
chmod 755 "$lib/whirlblade"
ln -sfn "$lib/whirlblade" "$bin/whirlblade"
cp -f "$here/whirlblade.png" "$icons/whirlblade.png"

sed -e "s|^Exec=.*|Exec=\"$(printf '%s' "$lib/whirlblade" | sed 's/[|&]/\\&/g')\"|" \
  "$here/whirlblade.desktop" >"$apps/whirlblade.desktop.new"
mv -f "$apps/whirlblade.desktop.new" "$apps/whirlblade.desktop"
refresh

echo "Whirlblade installed: start it from your menu, or run $bin/whirlblade"
case ":${PATH:-}:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH: add it to start whirlblade by name.)" ;; esac
