#!/usr/bin/env bash
# Builds Gantry and opens the desktop window. Arguments go to the executable (see README).
set -euo pipefail
cd "$(dirname "$0")"
dotnet build src/Gantry.Desktop/Gantry.Desktop.csproj -c Release -v quiet -nologo
exec dotnet src/Gantry.Desktop/bin/Release/net10.0/Gantry.Desktop.dll "$@"
