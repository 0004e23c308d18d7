#!/usr/bin/env bash
# Contact sheets of the punches, elbows, spins, defences and combinations: one sheet per category
# with every technique at the moment it lands, from the front and the side (defences with the
# partner), and one sheet per combination across its length.
# Run from the checkout's root: bench/MotionPreview/library-sheets.sh [OUT]
set -euo pipefail
out=${1:-shots/library-sheets}
dll=bench/MotionPreview/bin/Release/net10.0/MotionPreview.dll
dotnet build bench/MotionPreview -c Release -v q -nologo >/dev/null
preview() { xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$dll" "$@"; }

# clip@impact (the normalised time at which the strike lands, or the evasion is deepest) per category.
declare -A categories=(
  [punches]="jab@0.2 cross@0.213 cross_left@0.213 lead_hook@0.275 rear_hook@0.282 lead_uppercut@0.282 rear_uppercut@0.3 body_cross@0.2 backfist@0.187 liver_shot@0.232 overhand@0.29 overhand_left@0.29"
  [step_in_punches]="step_in_cross@0.218 step_in_hook@0.226 step_in_rear_hook@0.243 step_in_lead_uppercut@0.235 step_in_uppercut@0.25"
  [elbows]="rear_elbow@0.313 lead_elbow@0.225 uppercut_elbow@0.278 spinning_elbow@0.42"
  [spinning_strikes]="spinning_backfist@0.42 spinning_backfist_left@0.42 spinning_elbow@0.42"
)
defences="jab_parry@0.2 duck_under@0.243 lean@0.243 lean_back@0.214 hook_lock@0.4 hook_lock_left@0.4"
mkdir -p "$out"
for c in "${!categories[@]}"; do
  preview --moments "category_$c.png" "$(echo ${categories[$c]} | tr ' ' ',')" --views front,side --cell 0.4 --out "$out"
done
preview --moments "category_defence.png" "$(echo $defences | tr ' ' ',')" --views front,side --figures FIGHTER1,FIGHTER2 --cell 0.4 --out "$out"

# Each combination across its length, front and side.
combos=$(grep -o '"name": *"[a-z_]*"' assets/motion/combinations.json | sed 's/.*"\([a-z_]*\)"$/\1/' | paste -sd, -)
preview --clip "$combos" --sheet --times 0,0.12,0.25,0.37,0.5,0.62,0.75,0.87,1 --cell 0.3 --out "$out"
