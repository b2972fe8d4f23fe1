#!/usr/bin/env bash
# Plays the whole-loop, the level editor and the window-size window tests under Xvfb and copies the pictures they
# write into docs/: the README's picture, the editor's two, and the screens at three window sizes.
set -euo pipefail
cd "$(dirname "$0")/.."
export ALSA_CONFIG_PATH="$PWD/.ci/alsa-null.conf" TILEFALL_WINDOW_TESTS=required
xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test tests/Tilefall.Window.Tests --filter "FullyQualifiedName~WholeLoopWindowTests|FullyQualifiedName~EditorWindowTests|FullyQualifiedName~WindowSizesWindowTests"
cp tests/Tilefall.Window.Tests/bin/Debug/net10.0/TestResults/screens/whole-loop/contact-sheet.png docs/screenshot.png
echo "docs/screenshot.png: $(stat -c %s docs/screenshot.png) bytes"
shots=tests/Tilefall.Window.Tests/bin/Debug/net10.0/TestResults/screens/editor
cp "$shots/1-unsolvable.png" docs/editor-unsolvable.png
cp "$shots/2-solvable.png" docs/editor-solvable.png
echo "docs/editor-unsolvable.png, docs/editor-solvable.png"
for size in small large landscape; do
  cp "tests/Tilefall.Window.Tests/bin/Debug/net10.0/TestResults/screens/sizes/$size.png" "docs/screens-$size.png"
  echo "docs/screens-$size.png: $(stat -c %s "docs/screens-$size.png") bytes"
done
