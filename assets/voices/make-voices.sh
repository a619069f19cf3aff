#!/usr/bin/env bash
# Speaks the lines of the hunt's people (the poachers and the ranger) into small WAV clips: mono, 16-bit,
# 11025 Hz, silence trimmed, brought to a common peak. The game reads them from its own assembly (they are
# embedded when it is built). Run it after changing a line, and commit the clips with it.
#   Needs (Debian): apt-get install espeak-ng sox
set -euo pipefail
cd "$(dirname "$0")"

fail() { echo "make-voices.sh: $*" >&2; exit 1; }
command -v espeak-ng >/dev/null || fail "espeak-ng not found (apt-get install espeak-ng)"
command -v sox >/dev/null || fail "sox not found (apt-get install sox)"

# a poacher: a low, rough voice; the ranger: a brighter, steadier one
poacher=(-v en-gb-scotland+m3 -p 30 -s 150 -a 180)
ranger=(-v en-us+m1 -p 55 -s 160 -a 180)

# the voice of a clip is the first word of its name
say() {
    local name=$1 text=$2 raw
    local -a voice
    case $name in
        poacher-*) voice=("${poacher[@]}") ;;
        ranger-*) voice=("${ranger[@]}") ;;
        *) fail "$name: no voice of that name" ;;
    esac
    raw=$(mktemp --suffix=.wav)
    espeak-ng "${voice[@]}" -w "$raw" "$text"
    sox "$raw" -r 11025 -c 1 -b 16 "$name.wav" \
        gain -6 silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse highpass 110 norm -1
    rm -f "$raw"
}

# each clip: its name, then its line (read from descriptor 3, so that the tools never read the table)
while IFS='|' read -r -u 3 name text; do
    say "$name" "$text"
done 3<<'LINES'
poacher-alert-1|There he is!
poacher-alert-2|Hunter! Over there!
poacher-alert-3|Got you now.
poacher-taunt-1|You can't hide in my quarry!
poacher-taunt-2|Come out, hunter!
poacher-taunt-3|These dinosaurs are mine!
poacher-death|Aargh!
ranger-alert-1|Poachers! Take cover!
ranger-alert-2|Contact! Poacher ahead!
ranger-taunt-1|Drop your rifle!
ranger-taunt-2|This is a protected quarry!
ranger-follow-1|Right behind you.
ranger-follow-2|Lead the way, hunter.
ranger-stay-1|I'll hold here.
ranger-stay-2|Waiting right here.
ranger-joke-1|Stop poking me. I bruise like a ripe mango.
ranger-joke-2|Keep pressing that button and I will tell the T-Rex where you sleep.
ranger-death|Ugh!
LINES
