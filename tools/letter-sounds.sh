#!/usr/bin/env bash
# Speaks every letter's romanised name into assets/sounds/tracing/<sound>.wav with espeak-ng's Vietnamese
# voice (the closest voice to Khmer that espeak-ng has). espeak-ng is installed for this run only.
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
OUT="$ROOT/assets/sounds/tracing"
mkdir -p "$OUT"
SUDO=""; [ "$(id -u)" -ne 0 ] && SUDO="sudo"
if ! command -v espeak-ng >/dev/null; then
    $SUDO apt-get update -qq && $SUDO apt-get install -y -qq espeak-ng >/dev/null
    # Installed here, so taken away again when the script ends, however it ends.
    trap '$SUDO apt-get remove -y -qq --autoremove espeak-ng >/dev/null || true' EXIT
fi
# The tool prints "sound<TAB>spoken text" for every letter.
dotnet run --project "$ROOT/tools/LetterTool" -v q -- voices | while IFS=$'\t' read -r sound spoken; do
    espeak-ng -v vi -s 120 -p 55 -w "$OUT/$sound.wav" "$spoken"
done

# The lesson's cheers.
espeak-ng -v en -s 140 -p 70 -w "$OUT/tracing_yeah.wav" "Yay!"
espeak-ng -v en -s 130 -p 65 -w "$OUT/tracing_clap.wav" "Well done!"
espeak-ng -v en -s 140 -p 75 -w "$OUT/tracing_correct.wav" "Great!"
echo "Letter sounds written to $OUT"
