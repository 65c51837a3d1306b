#!/usr/bin/env bash
# Makes dist/kalder_<version>_amd64.deb from the published Linux build (./publish.sh deb calls it):
#   /opt/kalder/                                   the self-contained game
#   /usr/bin/kalder                                starts /opt/kalder/Kalder.Desktop
#   /usr/share/applications/kalder.desktop         the menu entry
#   /usr/share/icons/hicolor/128x128/apps/kalder.png
# The maintainer is DEBFULLNAME <DEBEMAIL> when both are set.
set -euo pipefail
cd "$(dirname "$0")/.."
build=dist/kalder-linux-x64
[ -x "$build/Kalder.Desktop" ] || { echo "No published Linux build in $build: run ./publish.sh linux-x64 first" >&2; exit 1; }
command -v dpkg-deb >/dev/null 2>&1 || { echo "dpkg-deb is needed (Debian's dpkg package)" >&2; exit 1; }

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
[ -n "$version" ] || { echo "No <Version> in Directory.Build.props" >&2; exit 1; }
built=$("$build/Kalder.Desktop" --version)
[ "$built" = "Kalder $version" ] || { echo "$build is version \"$built\", not $version: publish it again" >&2; exit 1; }
maintainer="Kalder maintainers <maintainers@users.noreply.c-seed-71b9335a.example>"
[ -n "${DEBFULLNAME:-}" ] && [ -n "${DEBEMAIL:-}" ] && maintainer="$DEBFULLNAME <$DEBEMAIL>"

root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
mkdir -p "$root/DEBIAN" "$root/opt/kalder" "$root/usr/bin" "$root/usr/share/applications" \
  "$root/usr/share/icons/hicolor/128x128/apps" "$root/usr/share/doc/kalder"
# the per-user installer and the menu files of the folder build have their own places here
cp -r "$build/." "$root/opt/kalder/"
rm -f "$root/opt/kalder/install.sh" "$root/opt/kalder/kalder.desktop" "$root/opt/kalder/kalder.png"
cp "$build/kalder.png" "$root/usr/share/icons/hicolor/128x128/apps/kalder.png"
sed -e 's|^Exec=.*|Exec=kalder|' -e '/^Path=/d' "$build/kalder.desktop" > "$root/usr/share/applications/kalder.desktop"
cat > "$root/usr/bin/kalder" <<'SCRIPT'
#!/bin/sh
exec /opt/kalder/Kalder.Desktop "$@"
SCRIPT
cat > "$root/usr/share/doc/kalder/copyright" <<'COPYRIGHT'
Kalder, a portrait 3D arcade disc game.
It ships the .NET runtime (MIT), Raylib-cs and raylib (zlib) and Jitter2 (MIT) inside /opt/kalder.
COPYRIGHT

# files as Debian wants them: read-only for others, only the programs executable
find "$root" -type d -exec chmod 0755 {} +
find "$root" -type f -exec chmod 0644 {} +
chmod 0755 "$root/opt/kalder/Kalder.Desktop" "$root/usr/bin/kalder"
[ -f "$root/opt/kalder/createdump" ] && chmod 0755 "$root/opt/kalder/createdump"

# What the published build loads: the .NET runtime (C and C++ libraries, ICU for text), and through raylib OpenGL,
# X11 (GLFW opens libX11, Xrandr, Xinerama, Xcursor and Xi) and ALSA. Package names as Debian 12 has them, with the
# names later releases gave the same libraries.
cat > "$root/DEBIAN/control" <<CONTROL
Package: kalder
Version: $version
Section: games
Priority: optional
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk --exclude=DEBIAN "$root" | cut -f1)
Depends: libc6, libgcc-s1, libstdc++6, libicu72 | libicu76 | libicu74 | libicu71,
 libgl1, libgl1-mesa-dri | libglx-vendor, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6,
 libasound2 | libasound2t64
Recommends: fonts-dejavu-core
Description: portrait 3D arcade disc game
 Drag your pawn around the disc you hold and let go to throw it: the disc
 bounces off walls and props, breaks the other side's blocks and is caught by
 whoever comes close. Break every opponent block to win a stage.
 .
 Coins and character tokens, lucky boxes, a daily calendar, missions, a shop
 of discs, outfits and taunts, and five arena environments to build.
 Plays with the mouse, the keyboard or a gamepad.
CONTROL

out="dist/kalder_${version}_amd64.deb"
rm -f "$out"
dpkg-deb --root-owner-group -Zxz -z3 --build "$root" "$out" >/dev/null
echo "Packaged $out ($(du -h "$out" | cut -f1))"
