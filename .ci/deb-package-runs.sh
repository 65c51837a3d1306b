#!/usr/bin/env bash
# Builds the Debian package, installs it with apt as a player would, starts the installed `kalder` once in a virtual
# display (it must draw a frame and write its screenshot) and removes it again, leaving nothing under /opt/kalder.
# Installing needs root and apt-get; without them only the package is built and its contents are checked.
set -euo pipefail
cd "$(dirname "$0")/.."
apt_install() {
  apt-get install -y -qq "$@" >/dev/null 2>&1 || { apt-get update -qq >/dev/null 2>&1 && apt-get install -y -qq "$@" >/dev/null 2>&1; }
}
can_install=false
[ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null 2>&1 && can_install=true
if ! command -v dpkg-deb >/dev/null 2>&1 && $can_install; then apt_install dpkg || true; fi

./publish.sh deb >/dev/null
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
deb="dist/kalder_${version}_amd64.deb"
[ -s "$deb" ] || { echo "No package $deb was built" >&2; exit 1; }
contents=$(dpkg-deb --contents "$deb")
for path in ./opt/kalder/Kalder.Desktop ./usr/bin/kalder ./usr/share/applications/kalder.desktop ./usr/share/icons/hicolor/128x128/apps/kalder.png; do
  grep -q " $path\$" <<<"$contents" || { echo "$deb lacks $path" >&2; exit 1; }
done
size=$(du -h "$deb" | cut -f1)
if ! $can_install; then
  echo "Built $deb ($size); installing it needs root and apt-get, so it is not started here"
  exit 0
fi
if ! command -v xvfb-run >/dev/null 2>&1; then apt_install xvfb || true; fi

tmp=$(mktemp -d)
installed=false
cleanup() {
  if $installed; then apt-get remove -y -qq kalder >/dev/null 2>&1 || true; fi
  rm -rf "$tmp"
}
trap cleanup EXIT
if ! apt-get install -y "./$deb" >"$tmp/install.log" 2>&1; then
  apt-get update -qq >/dev/null 2>&1 || true
  apt-get install -y "./$deb" >"$tmp/install.log" 2>&1 || { cat "$tmp/install.log" >&2; echo "apt-get could not install $deb" >&2; exit 1; }
fi
installed=true
[ "$(command -v kalder)" = /usr/bin/kalder ] || { echo "The package gave no kalder command" >&2; exit 1; }

if command -v xvfb-run >/dev/null 2>&1; then
  # a bare environment (the display and its key kept), as a player's session would start it from the menu
  if ! TMP_DIR="$tmp" xvfb-run -a -s "-screen 0 640x960x24" bash -c 'exec env -i DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" \
      HOME="$TMP_DIR" PATH=/usr/sbin:/usr/bin:/sbin:/bin kalder --data-dir "$TMP_DIR/data" --screenshot "$TMP_DIR/shot.png" \
      --frames 60 --size 360x640' >"$tmp/run.log" 2>&1; then
    cat "$tmp/run.log" >&2; echo "The installed game did not run" >&2; exit 1
  fi
  # a PNG of the window's size: the signature, then the header's width and height
  header=$(head -c 24 "$tmp/shot.png" | od -An -tx1 | tr -d ' \n')
  [ "${header:0:16}" = 89504e470d0a1a0a ] && [ "${header:32:16}" = 0000016800000280 ] \
    || { echo "The installed game wrote no 360x640 PNG (header $header)" >&2; exit 1; }
  ran="drew 60 frames and its screenshot"
else
  env -i HOME="$tmp" PATH=/usr/sbin:/usr/bin:/sbin:/bin kalder --data-dir "$tmp/data" --headless --frames 60 >"$tmp/run.log" 2>&1 \
    || { cat "$tmp/run.log" >&2; echo "The installed game did not run headless" >&2; exit 1; }
  ran="ran headless (xvfb-run is not available)"
fi

apt-get remove -y kalder >"$tmp/remove.log" 2>&1 || { cat "$tmp/remove.log" >&2; echo "apt-get could not remove kalder" >&2; exit 1; }
installed=false
for path in /opt/kalder /usr/bin/kalder /usr/share/applications/kalder.desktop /usr/share/icons/hicolor/128x128/apps/kalder.png; do
  [ ! -e "$path" ] || { echo "$path is left after removing the package" >&2; exit 1; }
done
echo "The Debian package $deb ($size) installs, $ran, and removes cleanly"
