#!/usr/bin/env bash
# Installs the runtime's Debian packages when missing, builds Gantry and the sample game, and opens
# the desktop window. By default the sample updates itself: version 1 (patching on) goes into the
# package folder beside the executable, version 2 (a changed title and picture) into a patch folder
# that `gantry-tools serve` serves on a free loopback port for as long as the game runs.
# `--offline` (and `--headless`, which has no window to answer the download question) builds only
# the package, with patching off. Other arguments go to the executable (see README).
set -euo pipefail
cd "$(dirname "$0")"
for arg in "$@"; do
  if [ "$arg" = --help ] || [ "$arg" = -h ]; then
    cat <<'USAGE'
Usage: ./run.sh [--offline] [OPTIONS OF THE EXECUTABLE]

Builds Gantry and the sample game and opens the window. By default the sample patches itself from
a local patch server that runs for as long as the game does.

  --offline        build only the package, patching off; no server is started or asked
  --headless       no window (starts offline: nobody could answer the download question)
  --help, -h       this text (nothing is built)

Options of the executable (passed on): --package DIR, --data DIR, --size WxH, --frames N,
--screenshot FILE, --log FILE, --log-traces, --lang CODE, --click FRAME:X,Y (see README.md, or
`dotnet src/Gantry.Desktop/bin/Release/net10.0/Gantry.Desktop.dll --help` once built).
USAGE
    exit 0
  fi
done
scripts/install-debian-packages.sh liblua5.1-0 gcc liblua5.1-0-dev libluajit-5.1-dev lua-lpeg lua-cjson libgl1-mesa-dri libglx-mesa0 fonts-wqy-microhei fonts-dejavu-core fonts-font-awesome curl python3 ffmpeg
command -v dotnet >/dev/null || { echo "The .NET 10 SDK (dotnet) is required on PATH." >&2; exit 1; }
# The desktop program and the tools in one build, so their shared projects are evaluated once. The
# style analyzers are left to the test build (./test.sh): running the game does not need them, and
# they are a quarter of a fresh clone's build. The Lua binding generator runs either way.
dotnet build Gantry.Run.slnf -c Release -v quiet -nologo -p:RunAnalyzers=false
out=src/Gantry.Desktop/bin/Release/net10.0
tools=(dotnet src/Gantry.Tools/bin/Release/net10.0/gantry-tools.dll)

offline=0
args=()
for arg in "$@"; do
  if [ "$arg" = --offline ]; then offline=1; else args+=("$arg"); fi
  # Without a window nobody can answer the download question, so a headless run starts offline.
  if [ "$arg" = --headless ]; then offline=1; fi
done
if [ "$offline" = 1 ]; then
  "${tools[@]}" build samples/demo "$out/package" | tail -n 1
  exec dotnet "$out/Gantry.Desktop.dll" "${args[@]}"
fi

work=$(mktemp -d)
server=
cleanup() {
  if [ -n "$server" ]; then kill "$server" 2>/dev/null || true; fi
  rm -rf "$work"
}
trap cleanup EXIT
port=$(python3 -c 'import socket; s = socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')
cp -r samples/demo "$work/v2"
sed -i 's#"lcr": 1,#"lcr": 2,#' "$work/v2/build.json"
sed -i 's#"Gantry 示例 · Demo"#"Gantry 示例 · Demo (patched to v2)"#' "$work/v2/assets/ui/demo/mainwindow.prefab"
cp "$work/v2/assets/ui/common/panel.png" "$work/v2/assets/ui/common/quartered.png"
"${tools[@]}" build samples/demo "$out/package" --server "http://127.0.0.1:$port/" | tail -n 1
"${tools[@]}" build "$work/v2" "$work/v2-package" --patch "$work/patch" --server "http://127.0.0.1:$port/" | tail -n 1
"${tools[@]}" serve "$work/patch" --port "$port" --access-log "$work/patch-access.log" >/dev/null &
server=$!
for _ in $(seq 100); do
  curl -sf -o /dev/null "http://127.0.0.1:$port/patch_version_android" && break
  sleep 0.1
done
dotnet "$out/Gantry.Desktop.dll" "${args[@]}"
