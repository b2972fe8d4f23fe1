#!/usr/bin/env bash
# Plays the whole-loop window test under Xvfb and copies the contact sheet it writes to docs/screenshot.png;
# then the window-size test, whose three sheets (small, large, landscape) go to docs/screens-*.png.
set -euo pipefail
cd "$(dirname "$0")/.."
export ALSA_CONFIG_PATH="$PWD/.ci/alsa-null.conf" TILEFALL_WINDOW_TESTS=required
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Tilefall.Window.Tests --filter "FullyQualifiedName~WholeLoopWindowTests|FullyQualifiedName~WindowSizesWindowTests"
cp tests/Tilefall.Window.Tests/bin/Debug/net10.0/TestResults/screens/whole-loop/contact-sheet.png docs/screenshot.png
echo "docs/screenshot.png: $(stat -c %s docs/screenshot.png) bytes"
for size in small large landscape; do
  cp "tests/Tilefall.Window.Tests/bin/Debug/net10.0/TestResults/screens/sizes/$size.png" "docs/screens-$size.png"
  echo "docs/screens-$size.png: $(stat -c %s "docs/screens-$size.png") bytes"
done
