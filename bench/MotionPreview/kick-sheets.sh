#!/usr/bin/env bash
# Contact sheets of the kick and knee clips: one sheet per clip (front and side across the clip),
# and one sheet per category with every technique at its impact moment from the front and the side.
# Run from the checkout's root: bench/MotionPreview/kick-sheets.sh [OUT] [CLIP...]
set -euo pipefail
out=${1:-shots/kicks}; shift || true
dll=bench/MotionPreview/bin/Release/net10.0/MotionPreview.dll
dotnet build bench/MotionPreview -c Release -v q -nologo >/dev/null
preview() { xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$dll" "$@"; }

# clip:impact (normalised time at which the strike lands) per category.
declare -A categories=(
  [kicks]="front_kick:0.36 front_kick_lead:0.36 roundhouse_kick:0.32 side_kick:0.42 axe_kick:0.45 axe_kick_lead:0.45 front_roundhouse_kick:0.42 front_roundhouse_kick_high:0.42 switch_kick:0.5"
  [low_kicks]="low_kick:0.3 low_kick_lead:0.35 inside_low_kick:0.3 ankle_kick_lead:0.3"
  [high_kicks]="high_kick:0.34 roundhouse_kick_high:0.36 roundhouse_kick_high_lead:0.4 push_roundhouse_kick_high:0.36 push_roundhouse_kick_high_lead:0.4"
  [spinning_kicks]="back_kick:0.45 spinning_back_kick:0.45 spinning_hook_kick:0.45 hook_kick:0.4 hook_kick_rear:0.45 side_hook_kick:0.6"
  [knees]="knee:0.35 knee_clinch:0.35 knee_clinch_left:0.35 lead_knee:0.32 jumped_knee:0.4 double_knee:0.3"
  [sweeps]="leg_sweep:0.42"
)
mkdir -p "$out"
if [ $# -gt 0 ]; then clips=$(IFS=,; echo "$*"); else
  clips=$(for c in "${!categories[@]}"; do for e in ${categories[$c]}; do echo -n "${e%%:*},"; done; done); clips=${clips%,}
fi
# Each clip across its length, front and side; and the same in the mirror.
preview --clip "$clips" --sheet --times 0,0.15,0.25,0.35,0.45,0.55,0.7,0.85,1 --cell 0.3 --figures FIGHTER1,FIGHTER2 --out "$out"
if [ $# -eq 0 ]; then
  for c in "${!categories[@]}"; do
    moments=$(echo ${categories[$c]} | tr ' :' ',@')
    preview --moments "category_$c.png" "$moments" --views front,side --figures FIGHTER1,FIGHTER2 --cell 0.4 --out "$out"
  done
  echo "sheets in $out"
fi
