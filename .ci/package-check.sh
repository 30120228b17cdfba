#!/usr/bin/env bash
# Makes the packages with package.sh and checks them as a player would get them: the .deb is
# installed, its launcher run with no .NET on the PATH and DOTNET_ROOT unset, under a virtual
# screen, to a picture of the map and a log file; --help and --version answer; then the package is
# removed and nothing of it is left in /opt or /usr. The Windows and macOS archives cannot run
# here: their contents are checked (their own raylib and no other, the icon, the plist).
set -euo pipefail
cd "$(dirname "$0")/.."

version=0.0.0-ci
name=glintwhistle-motors
fail() { echo "package check: $*" >&2; exit 1; }
sudo=()
if [[ $(id -u) -ne 0 ]]; then sudo=(sudo); fi
for p in zip unzip; do
  command -v "$p" >/dev/null || { "${sudo[@]}" apt-get update; DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y --no-install-recommends zip unzip; break; }
done

./package.sh "$version"
deb=dist/${name}_${version}_amd64.deb
[[ -f $deb ]] || fail "no $deb"

if dpkg-query -W -f='${Status}' "$name" 2>/dev/null | grep -q "install ok installed"; then
  fail "$name is installed on this machine already; remove it first (dpkg -r $name)"
fi
scratch=$(mktemp -d)
installed=0
cleanup() {
  if ((installed)); then "${sudo[@]}" dpkg --purge "$name" >/dev/null || true; fi
  rm -rf "$scratch"
}
trap cleanup EXIT

"${sudo[@]}" dpkg -i "$deb"
installed=1
dpkg -L "$name" > "$scratch/files"

# The player's machine: no SDK on the PATH (a folder of everything in /usr/bin and /bin but
# dotnet), no DOTNET_ROOT, a fresh home.
home=$scratch/home
mkdir -p "$home" "$scratch/bin"
for f in /usr/bin/* /bin/*; do
  [[ $(basename "$f") == dotnet || -e $scratch/bin/$(basename "$f") ]] || ln -s "$f" "$scratch/bin/"
done
player=(env -i PATH="$scratch/bin" HOME="$home" XDG_STATE_HOME="$home/state" LANG=C.UTF-8)
if "${player[@]}" sh -c 'command -v dotnet' >/dev/null; then fail "dotnet is still on the player's PATH"; fi
launcher=$("${player[@]}" sh -c "command -v $name") || fail "the launcher $name is not on the PATH"
[[ $(readlink -f "$launcher") == /usr/bin/$name ]] || fail "the launcher is at $launcher, not /usr/bin/$name"

"${player[@]}" "$name" --help > "$scratch/help" || fail "--help did not exit 0"
grep -q -- "--dev" "$scratch/help" || fail "--help does not list --dev"
"${player[@]}" "$name" --version > "$scratch/version" || fail "--version did not exit 0"
grep -Eq "^Glintwhistle Motors 0\.0\.0-ci \(commit [0-9a-f]+\)$" "$scratch/version" || fail "--version said: $(cat "$scratch/version")"

"${player[@]}" xvfb-run -a -s "-screen 0 1280x720x24" "$name" --screenshot "$scratch/map.png" --frames 300 > "$scratch/run.log" 2>&1 \
  || { cat "$scratch/run.log"; fail "the installed game did not run to a screenshot"; }
[[ $(stat -c %s "$scratch/map.png") -gt 20000 ]] || fail "the screenshot of the map is nearly empty"
grep -q "\[WorldMap\] ready" "$scratch/run.log" || fail "the map did not come up"
log=$home/state/$name/logs/game.log
[[ -f $log ]] || fail "no log file at $log"
head -1 "$log" | grep -q "Glintwhistle Motors 0.0.0-ci" || fail "the log does not start with the version"
grep -q "GPU renderer: " "$log" || fail "the log does not name the GPU renderer"
[[ -f $home/.local/share/GlintwhistleMotors/cloud_database.json ]] || fail "the save is not under ~/.local/share"

"${sudo[@]}" dpkg --purge "$name"
installed=0
[[ ! -e /opt/$name ]] || fail "/opt/$name is still there"
while read -r f; do
  [[ $f == /opt/* || $f == /usr/* ]] || continue
  [[ -d $f ]] && continue
  [[ ! -e $f ]] || fail "$f is left after the removal"
done < "$scratch/files"
echo "package check: the .deb installs, starts to the map without .NET, logs, answers --help and --version, and removes cleanly"

# The tarball holds the same files and a script for one user.
tgz=dist/$name-$version-linux-x64.tar.gz
tar -tzf "$tgz" > "$scratch/tar"
for f in install.sh uninstall.sh app/Glintwhistle app/libraylib.so app/credits.txt "share/applications/$name.desktop" "share/icons/hicolor/256x256/apps/$name.png" "share/metainfo/$name.metainfo.xml"; do
  grep -qx "$name-$version-linux-x64/$f" "$scratch/tar" || fail "$tgz has no $f"
done
mkdir -p "$scratch/user"
tar -C "$scratch/user" -xzf "$tgz"
HOME=$scratch/user/home XDG_DATA_HOME='' sh "$scratch/user/$name-$version-linux-x64/install.sh" > /dev/null
[[ -x $scratch/user/home/.local/bin/$name ]] || fail "install.sh made no launcher"
grep -q "^Exec=$scratch/user/home/.local/bin/$name$" "$scratch/user/home/.local/share/applications/$name.desktop" || fail "install.sh's desktop entry does not start its launcher"
HOME=$scratch/user/home "$scratch/user/home/.local/bin/$name" --version > /dev/null || fail "the launcher install.sh made does not start"
HOME=$scratch/user/home XDG_DATA_HOME='' sh "$scratch/user/$name-$version-linux-x64/uninstall.sh" > /dev/null
left=$(find "$scratch/user/home" -type f ! -name icon-theme.cache)  # the desktop's icon cache is shared with other programs
[[ -z $left ]] || fail "uninstall.sh left $left"

# Windows and macOS: the right native library and no other, the icon, the plist.
win=dist/$name-$version-windows-x64.zip
unzip -Z1 "$win" > "$scratch/win"
for f in "Glintwhistle Motors/Glintwhistle.exe" "Glintwhistle Motors/raylib.dll" "Glintwhistle Motors/$name.ico"; do
  grep -qx "$f" "$scratch/win" || fail "$win has no $f"
done
if grep -Eq '\.(so|dylib)$|Sandbox' "$scratch/win"; then fail "$win holds another platform's library or the development scenes"; fi
for arch in arm64 x64; do
  mac=dist/$name-$version-macos-$arch.zip
  unzip -Z1 "$mac" > "$scratch/mac"
  app="Glintwhistle Motors.app/Contents"
  for f in "$app/Info.plist" "$app/MacOS/Glintwhistle" "$app/MacOS/libraylib.dylib" "$app/Resources/$name.icns"; do
    grep -qx "$f" "$scratch/mac" || fail "$mac has no $f"
  done
  if grep -E '\.so$|raylib\.dll$|Sandbox' "$scratch/mac" >/dev/null; then fail "$mac holds another platform's library or the development scenes"; fi
  rm -rf "$scratch/mac-$arch" && mkdir "$scratch/mac-$arch"
  unzip -q "$mac" "$app/Info.plist" "$app/Resources/$name.icns" "$app/MacOS/libraylib.dylib" -d "$scratch/mac-$arch"
  grep -q "<key>CFBundleExecutable</key><string>Glintwhistle</string>" "$scratch/mac-$arch/$app/Info.plist" || fail "$mac's plist does not name the program"
  [[ $(head -c 4 "$scratch/mac-$arch/$app/Resources/$name.icns") == icns ]] || fail "$mac's icon is not an icns file"
  file_kind=$(head -c 4 "$scratch/mac-$arch/$app/MacOS/libraylib.dylib" | od -An -tx1 | tr -d ' \n')
  [[ $file_kind == cffaedfe || $file_kind == cafebabe ]] || fail "$mac's raylib is not a macOS library ($file_kind)"
done
echo "package check: the Windows and macOS archives hold their own raylib, the icon and the plist"
rm -rf dist
