#!/usr/bin/env bash
# Frame-time figures of the desktop host: the real window under a virtual X server at 1280x720, uncapped,
# for the 2,000-mesh scene and for the HUD alone. Each run prints the host's closing JSON line
# (fps, frameMsMedian, frameMsP99, ...). Usage: bench/Vantor.Bench/Desktop/frame-times.sh [frames] [runs]
set -euo pipefail
cd "$(dirname "$0")/../../.."
frames=${1:-1800}
runs=${2:-3}
dotnet build -c Release src/Vantor -v q -nologo >/dev/null
prefs=$(mktemp -d)
trap 'rm -rf "$prefs"' EXIT
for scene in Bench2000 BenchHud; do
  for _ in $(seq "$runs"); do
    xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet src/Vantor/bin/Release/net10.0/Vantor.dll --scene "$scene" --uncapped --frames "$frames" --prefs "$prefs" 2>/dev/null
  done
done
