#!/usr/bin/env bash
# Installs what the tests need on a fresh Debian machine, builds with warnings as errors and runs
# every test. The end-to-end tests open a real window, so the run happens inside a virtual X server.
set -euo pipefail
cd "$(dirname "$0")"

scripts/install-debian-packages.sh liblua5.1-0 libluajit-5.1-2 gcc liblua5.1-0-dev libluajit-5.1-dev lua-lpeg lua-cjson xvfb xauth \
  libgl1-mesa-dri libglx-mesa0 fonts-wqy-microhei fonts-dejavu-core fonts-font-awesome fonts-urw-base35 python3 unzip openssl gzip xdotool ffmpeg \
  golang-go golang-github-xtaci-kcp-dev python3-websockets python3-numpy zbar-tools nginx

command -v dotnet >/dev/null || { echo "The .NET 10 SDK (dotnet) is required on PATH." >&2; exit 1; }

dotnet build Gantry.sln -c Release -warnaserror
xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Gantry.sln -c Release --no-build "$@"
