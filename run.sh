#!/usr/bin/env bash
# Installs the runtime's Debian packages when missing, builds Gantry and the sample game's content
# (samples/demo) into the package folder beside the executable, then opens the desktop window.
# Arguments go to the executable (see README).
set -euo pipefail
cd "$(dirname "$0")"
scripts/install-debian-packages.sh liblua5.1-0 lua-lpeg lua-cjson libgl1-mesa-dri libglx-mesa0 fonts-wqy-microhei fonts-dejavu-core
command -v dotnet >/dev/null || { echo "The .NET 10 SDK (dotnet) is required on PATH." >&2; exit 1; }
dotnet build src/Gantry.Desktop/Gantry.Desktop.csproj -c Release -v quiet -nologo
dotnet build src/Gantry.Tools/Gantry.Tools.csproj -c Release -v quiet -nologo
out=src/Gantry.Desktop/bin/Release/net10.0
dotnet src/Gantry.Tools/bin/Release/net10.0/gantry-tools.dll build samples/demo "$out/package" | tail -n 1
exec dotnet "$out/Gantry.Desktop.dll" "$@"
