#!/usr/bin/env bash
# Publishes self-contained builds of the game (no .NET needed to run them) into dist/:
#   dist/kalder-linux-x64/    start with ./Kalder.Desktop; kalder.desktop and kalder.png for the desktop menu
#   dist/kalder-win-x64/      start with Kalder.Desktop.exe
#   dist/kalder_<version>_amd64.deb   (deb) the Linux build as a Debian package: packaging/build-deb.sh
# Usage: ./publish.sh [linux-x64|win-x64|deb]...   (default: both builds)
set -euo pipefail
cd "$(dirname "$0")"
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)
# the package is made from the Linux build, published first
deb=false
for i in "${!rids[@]}"; do
  if [ "${rids[$i]}" = deb ]; then deb=true; unset 'rids[i]'; fi
done
if $deb && [[ " ${rids[*]} " != *" linux-x64 "* ]]; then rids+=(linux-x64); fi
for rid in "${rids[@]}"; do
  out="dist/kalder-$rid"
  rm -rf "$out"
  dotnet publish src/Kalder.Desktop/Kalder.Desktop.csproj -c Release -r "$rid" --self-contained true \
    -p:DebugType=None -p:GenerateDocumentationFile=false -o "$out" -nologo -v q
  if [ "$rid" = linux-x64 ]; then
    # the icon comes from the game's own drawing, so the package and the window show the same one
    "$out/Kalder.Desktop" --icon "$out/kalder.png"
    cat > "$out/kalder.desktop" <<DESKTOP
[Desktop Entry]
Type=Application
Name=Kalder
Comment=Arcade disc game
Exec=Kalder.Desktop
Path=.
Icon=kalder
Terminal=false
Categories=Game;ArcadeGame;
DESKTOP
    cp packaging/install-linux.sh "$out/install.sh"
    chmod +x "$out/install.sh" "$out/Kalder.Desktop"
  fi
  echo "Published $out ($("$PWD/$out/Kalder.Desktop" --version 2>/dev/null || echo "$rid"))"
done
if $deb; then packaging/build-deb.sh; fi
