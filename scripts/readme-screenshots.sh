#!/bin/sh
# Takes the README's gallery screenshots (docs/screenshots/*.png) from the window tests that grab
# them, in a 1280x720 virtual X server: the drag page mid-drag, the video page playing and the
# effects page with its glow. Run from anywhere; needs what ./test.sh installs.
set -eu
root=$(cd "$(dirname "$0")/.." && pwd)
cd "$root"
dotnet build tests/EndToEnd.Tests -c Release -warnaserror
GANTRY_README_SHOTS="$root/docs/screenshots" xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet test tests/EndToEnd.Tests -c Release --no-build \
    --filter "FullyQualifiedName~GalleryDragPageTests|FullyQualifiedName~GalleryVideoPageTests.The_clips_white_bar|FullyQualifiedName~GalleryEffectsPageTests"
ls -l docs/screenshots
