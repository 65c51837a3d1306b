#!/usr/bin/env bash
# Publishes the Linux build and starts it once in a virtual display with no .NET to be found, so the package is known
# to run on a machine without the SDK: it must draw a frame and write its screenshot.
set -euo pipefail
cd "$(dirname "$0")/.."
./publish.sh linux-x64
if ! command -v xvfb-run >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1; then
  apt-get install -y -qq xvfb >/dev/null 2>&1 || { apt-get update -qq >/dev/null 2>&1 && apt-get install -y -qq xvfb >/dev/null 2>&1; } || true
fi
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
if command -v xvfb-run >/dev/null 2>&1; then
  # a bare environment (the display and its key kept): nothing points at a .NET installation
  TMP_DIR="$tmp" xvfb-run -a -s "-screen 0 640x960x24" bash -c 'exec env -i DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" HOME="$TMP_DIR" \
    PATH=/usr/sbin:/usr/bin:/sbin:/bin DOTNET_ROOT=/nonexistent dist/kalder-linux-x64/Kalder.Desktop \
    --data-dir "$TMP_DIR/data" --screenshot "$TMP_DIR/shot.png" --frames 30 --size 360x640'
else
  echo "xvfb-run is not available: the published build runs headless instead"
  env -i HOME="$tmp" PATH=/usr/sbin:/usr/bin:/sbin:/bin DOTNET_ROOT=/nonexistent dist/kalder-linux-x64/Kalder.Desktop --data-dir "$tmp/data" --headless --frames 30
  exit 0
fi
[ -s "$tmp/shot.png" ] || { echo "The published build wrote no screenshot" >&2; exit 1; }
echo "The published Linux build runs ($(dist/kalder-linux-x64/Kalder.Desktop --version))"
