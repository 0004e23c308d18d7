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
  [kicks]="front_kick:0.36 front_kick_lead:0.32 roundhouse_kick:0.32 side_kick:0.345 axe_kick:0.4 axe_kick_lead:0.4 front_roundhouse_kick:0.317 switch_kick:0.33"
  [low_kicks]="low_kick:0.305 low_kick_lead:0.295 inside_low_kick:0.3 ankle_kick_lead:0.3"
  [high_kicks]="high_kick:0.3 roundhouse_kick_high:0.3 roundhouse_kick_high_lead:0.31 push_roundhouse_kick_high:0.3 push_roundhouse_kick_high_lead:0.31 front_roundhouse_kick_high:0.304"
  [spinning_kicks]="back_kick:0.293 spinning_back_kick:0.256 spinning_hook_kick:0.27 hook_kick:0.32 hook_kick_rear:0.31 side_hook_kick:0.45"
  [knees]="knee:0.32 jumped_knee:0.31"
  [clinch]="knee_clinch:0.24 knee_clinch_left:0.24 lead_knee:0.31 double_knee:0.12"
  [sweeps]="leg_sweep:0.29"
)
# Categories whose techniques have a partner, shown with both figures.
partnered=" clinch sweeps "
figures() { case "$partnered" in *" $1 "*) echo FIGHTER1,FIGHTER2;; *) echo FIGHTER1;; esac; }
mkdir -p "$out"
# Each clip across its length, front and side.
times=0,0.15,0.25,0.35,0.45,0.55,0.7,0.85,1
if [ $# -gt 0 ]; then preview --clip "$(IFS=,; echo "$*")" --sheet --times $times --cell 0.3 --figures FIGHTER1,FIGHTER2 --out "$out"; else
  for c in "${!categories[@]}"; do
    clips=$(for e in ${categories[$c]}; do echo -n "${e%%:*},"; done); clips=${clips%,}
    preview --clip "$clips" --sheet --times $times --cell 0.3 --figures "$(figures $c)" --out "$out"
  done
  # Every technique of a category at its impact moment, from the front and the side.
  for c in "${!categories[@]}"; do
    moments=$(echo ${categories[$c]} | tr ' :' ',@')
    preview --moments "category_$c.png" "$moments" --views front,side --figures "$(figures $c)" --cell 0.4 --out "$out"
  done
  echo "sheets in $out"
fi
