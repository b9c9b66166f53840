#!/usr/bin/env bash
# Frame-time figures of the desktop host: the real window under a virtual X server at 1280x720, uncapped.
# Runs City_1 driven by the bot on four cores (the software rasteriser limited to four threads), then the
# 2,000-mesh scene and the HUD alone. Each run prints the host's closing JSON line (fps, frameMsMedian,
# frameMsP99, ...); the City_1 runs end with one summary line of the medians over the runs.
# Usage: bench/Vantor.Bench/Desktop/frame-times.sh [frames] [runs] [scenes...]
#   frames  frames per run (default 1050: the bot completes City_1 at about frame 1,100, and the level-complete
#           menu that follows would flatter the figures)
#   runs    runs per scene (default 3)
#   scenes  default: City_1 Bench2000 BenchHud
# VANTOR_DLL=path/Vantor.dll measures another build (for before/after figures) instead of building this one.
set -euo pipefail
cd "$(dirname "$0")/../../.."
frames=${1:-1050}
runs=${2:-3}
shift $(( $# > 2 ? 2 : $# ))
scenes=("$@")
if [ ${#scenes[@]} -eq 0 ]; then
  scenes=(City_1 Bench2000 BenchHud)
fi
dll=${VANTOR_DLL:-}
if [ -z "$dll" ]; then
  dotnet build -c Release src/Vantor -v q -nologo >/dev/null
  dll=src/Vantor/bin/Release/net10.0/Vantor.dll
fi
prefs=$(mktemp -d)
results=$(mktemp)
trap 'rm -rf "$prefs" "$results"' EXIT
for scene in "${scenes[@]}"; do
  extra=()
  if [ "$scene" = City_1 ]; then
    extra=(--bot)
  fi
  for _ in $(seq "$runs"); do
    LP_NUM_THREADS=4 taskset -c 0-3 xvfb-run -a -s "-screen 0 1280x720x24" \
      dotnet "$dll" --scene "$scene" "${extra[@]}" --uncapped --frames "$frames" \
        --prefs "$prefs" 2>/dev/null | tee -a "$results"
  done
done
# Median over the runs of each scene's median and p99 frame time.
python3 - "$results" <<'EOF'
import json, statistics, sys
runs = {}
for line in open(sys.argv[1]):
    line = line.strip()
    if line.startswith('{'):
        r = json.loads(line)
        runs.setdefault(r['scene'], []).append(r)
for scene, rs in runs.items():
    med = statistics.median(r['frameMsMedian'] for r in rs)
    p99 = statistics.median(r['frameMsP99'] for r in rs)
    print(f"{scene}: {len(rs)} runs, median {med:.2f} ms ({1000 / med:.0f} fps), p99 {p99:.2f} ms")
EOF
