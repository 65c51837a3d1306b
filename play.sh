#!/usr/bin/env bash
# Plays Kalder in a window. Extra arguments go to the game (see --help).
set -euo pipefail
cd "$(dirname "$0")"
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2
  exit 1
fi
# raylib needs OpenGL and X11 client libraries; a nicer font is used when present.
if [ "$(uname -s)" = Linux ] && command -v apt-get >/dev/null 2>&1; then
  missing=()
  ldconfig -p | grep -q 'libGL.so.1' || missing+=(libgl1 libgl1-mesa-dri)
  ldconfig -p | grep -q 'libX11.so.6' || missing+=(libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6)
  ldconfig -p | grep -q 'libasound.so.2' || missing+=(libasound2)
  [ -e /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || missing+=(fonts-dejavu-core)
  if [ ${#missing[@]} -gt 0 ]; then
    sudo=""; [ "$(id -u)" -ne 0 ] && sudo="sudo"
    echo "Installing ${missing[*]}" >&2
    $sudo apt-get update -qq && $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
  fi
fi
# A ReadyToRun build for this machine (its code precompiled, so the window is up sooner), refreshed when the
# sources change; where one cannot be made, the plain build.
out=src/Kalder.Desktop/bin/play
if dotnet publish src/Kalder.Desktop -c Release --use-current-runtime --self-contained false -p:PublishReadyToRun=true \
    -o "$out" -nologo -v q >/dev/null 2>&1; then
  exec dotnet "$out/Kalder.Desktop.dll" "$@"
fi
exec dotnet run --project src/Kalder.Desktop -c Release -- "$@"
