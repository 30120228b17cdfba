#!/bin/sh
# Installs Glintwhistle Motors for this user only: the game in ~/.local/opt, the launcher in
# ~/.local/bin, the menu entry and icons in ~/.local/share. Run it again to update;
# uninstall.sh takes it all away again (your saves and settings stay).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
name=glintwhistle-motors
data=${XDG_DATA_HOME:-$HOME/.local/share}
opt=$HOME/.local/opt/$name
bin=$HOME/.local/bin

rm -rf "$opt"
mkdir -p "$opt" "$bin" "$data/applications" "$data/metainfo"
cp -R "$here/app/." "$opt/"
cat > "$bin/$name" <<LAUNCHER
#!/bin/sh
exec "$opt/Glintwhistle" "\$@"
LAUNCHER
chmod 755 "$bin/$name"
sed "s|^Exec=.*|Exec=$bin/$name|" "$here/share/applications/$name.desktop" > "$data/applications/$name.desktop"
cp "$here/share/metainfo/$name.metainfo.xml" "$data/metainfo/"
for dir in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/$name.png" "$data/icons/hicolor/$size/apps/"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Glintwhistle Motors is installed: start it from the menu or with $bin/$name"
case ":$PATH:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; add it to start the game by name)";; esac
