#!/usr/bin/env bash
# Prints the README's balance table: how often the self-player beats the computer per difficulty and level,
# and how often the computer defends, as Markdown on stdout (progress on stderr).
#
# Usage: build/balance-table.sh [--boards N] [--seed N] [--levels "1 2 3 ..."]
#   defaults: 144 boards, seed 1, levels 1 2 3 4 5 8 12 20 30
#
# Easy and Normal are played against the self-player at a newcomer's pace (6-10 s a move), Hard at an
# average player's (3-6 s). Each cell is one `--simulate` run of the Release build; a run already uses
# every core, so cells run one after another. The same build, boards and seed print the same table.
set -euo pipefail
export LC_ALL=C

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
project="$repo/src/Desktop/Lanefall.Desktop.csproj"

usage() { sed -n '2,10p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; }

boards=144
seed=1
levels="1 2 3 4 5 8 12 20 30"
while (($#)); do
    case "$1" in
        --boards|--seed|--levels)
            [ $# -ge 2 ] || { echo "balance-table: $1 needs a value" >&2; exit 2; }
            case "$1" in
                --boards) boards=$2 ;;
                --seed) seed=$2 ;;
                --levels) levels=$2 ;;
            esac
            shift 2 ;;
        -h|--help) usage; exit 0 ;;
        *) echo "balance-table: unknown argument '$1'" >&2; usage >&2; exit 2 ;;
    esac
done
for n in $boards $seed $levels; do
    [[ $n =~ ^[0-9]+$ ]] || { echo "balance-table: '$n' is not a whole number" >&2; exit 2; }
done

out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
echo "balance-table: building" >&2
dotnet build "$project" -c Release -o "$out/bin" -nologo -v quiet >&2

# Rows: difficulty and the self-player's pace.
rows=("Easy 6-10" "Normal 6-10" "Hard 3-6")

declare -A wins defences
for row in "${rows[@]}"; do
    read -r difficulty pace <<<"$row"
    for level in $levels; do
        echo "balance-table: $difficulty at level $level, pace $pace s" >&2
        json="$out/$difficulty-$level.json"
        if ! dotnet "$out/bin/Lanefall.dll" --simulate "$boards" --pace "$pace" --difficulty "$difficulty" \
            --level "$level" --seed "$seed" --json "$json" >/dev/null 2>"$out/run.err"; then
            echo "balance-table: the run for $difficulty at level $level failed:" >&2
            cat "$out/run.err" >&2
            exit 1
        fi
        wins[$row,$level]=$(jq -r '(100 * .HumanWins / .Boards + 0.5 | floor | tostring) + " %"' "$json")
        defences[$row,$level]=$(printf '%.1f' "$(jq -r '.ComputerDefences' "$json")")
    done
done

header="| difficulty, self-player pace |"
rule="| --- |"
for level in $levels; do
    header+=" L$level |"
    rule+=" --- |"
done

table() {
    local -n cells=$1
    echo "$header"
    echo "$rule"
    for row in "${rows[@]}"; do
        read -r difficulty pace <<<"$row"
        local line="| $difficulty, $pace s |"
        for level in $levels; do line+=" ${cells[$row,$level]} |"; done
        echo "$line"
    done
}

echo "How often the self-player beats the computer, per difficulty and level, as \`build/balance-table.sh\` measured"
echo "it: each cell is \`--simulate $boards --pace PACE --difficulty DIFFICULTY --level LEVEL --seed $seed\` on the"
echo "Release build; the self-player moves at a newcomer's 6-10 s against Easy and Normal, an average 3-6 s against Hard."
echo
table wins
echo
echo "The computer's defences per board (entries into its defend state), in the same runs:"
echo
table defences
