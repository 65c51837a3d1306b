#!/usr/bin/env bash
# Builds everything and runs every test, headless (no display or audio device needed).
set -euo pipefail
cd "$(dirname "$0")"
if ! command -v dotnet >/dev/null 2>&1; then
  echo "The .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2
  exit 1
fi
dotnet build Kalder.slnx -c Release -nologo -v q
dotnet test Kalder.slnx -c Release --no-build -nologo -v q "$@"
