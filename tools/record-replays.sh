#!/usr/bin/env bash
# Records the stored replays the tests play back: one autoplay run in each world, with its summary.
# Run it after a change that alters play on purpose (or a version bump), then commit the new files.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/tests/Shardkeep.Tests/Replays"
heroes=(knight ranger wizard necromancer warrior)
frames=1200
dotnet build "$root/src/Shardkeep" -c Release -nologo -v q
mkdir -p "$out"
for world in 1 2 3 4 5; do
    hero="${heroes[$((world - 1))]}"
    data="$(mktemp -d)"
    dotnet "$root/src/Shardkeep/bin/Release/net10.0/Shardkeep.dll" --headless --autoplay --world "$world" --hero "$hero" \
        --seed "$world" --frames "$frames" --data-dir "$data" \
        --record "$out/world$world.rec" --summary "$out/world$world.json"
    rm -rf "$data"
    echo "world $world ($hero): $(stat -c %s "$out/world$world.rec") bytes"
done
