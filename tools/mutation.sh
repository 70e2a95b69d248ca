#!/usr/bin/env bash
# Mutation testing of the key behaviours with Stryker.NET 5.1.0, one part at a time or all parts one after the other.
#
#   tools/mutation.sh [PART|game|all|--list] [more dotnet-stryker options, e.g. -m "**/Flow/LevelManager.cs" -c 2]
#
# A part is one Stryker configuration file: what it mutates ("mutate") and the tests that exercise that code
# ("test-case-filter"), so that each part stays a short run.
#   framework      tests/Blobworks.Framework.Tests/stryker-config.json   the framework's Save/ and Timing/
#   storage        tests/Blobworks.Platform.Tests/stryker-config.json    the engine's safe write (Storage/)
#   game-<name>    tests/Blobworks.Game.Tests/mutation/game-<name>.json  a key folder of the game
# The game's parts, in the order `all` and `game` run them: game-content, game-buildings, game-managers,
# game-flow, game-levels, game-progress, game-economy; a new game part is a new file in tests/Blobworks.Game.Tests/mutation/ (it is picked up
# by `all` and `game` too). A listed part without its file yet is reported and skipped.
#
# Stryker puts the mutated assembly into the test project's bin folder, so a build in the same tree while it runs
# would test unmutated code: the run works on a copy of the working tree (without its builds) in a scratch folder.
# Reports (HTML and JSON) go to StrykerOutput/<part>/ in the repository; the scores per folder and per file, and
# each part's time, are printed at the end of its run.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
game_tests=tests/Blobworks.Game.Tests
game_configs=$game_tests/mutation
game_order=(game-content game-buildings game-managers game-flow game-levels game-progress game-economy)

# The game's parts: the ones in the usual order first, then any other configuration file in the folder.
game_parts() {
  local p f
  for p in "${game_order[@]}"; do echo "$p"; done
  for f in "$root/$game_configs"/game-*.json; do
    [[ -e "$f" ]] || continue
    p=$(basename "$f" .json)
    [[ " ${game_order[*]} " == *" $p "* ]] || echo "$p"
  done
}

# Test project and configuration file (relative to it) of a part.
project_of() { case "$1" in framework) echo tests/Blobworks.Framework.Tests ;; storage) echo tests/Blobworks.Platform.Tests ;; game-*) echo "$game_tests" ;; esac; }
config_of() { case "$1" in framework|storage) echo stryker-config.json ;; game-*) echo "mutation/$1.json" ;; esac; }

part=${1:-all}
shift || true
case "$part" in
  all) mapfile -t parts < <(echo framework; echo storage; game_parts) ;;
  game) mapfile -t parts < <(game_parts) ;;
  framework|storage|game-*) parts=("$part") ;;
  --list|-l) { echo framework; echo storage; game_parts; } | while read -r p; do
      f="$(project_of "$p")/$(config_of "$p")"; [[ -e "$root/$f" ]] && echo "$p  $f" || echo "$p  (no $f yet)"; done; exit 0 ;;
  *) echo "unknown part '$part': framework, storage, game-<name> (see --list), game or all" >&2; exit 2 ;;
esac

stryker=${STRYKER:-$(command -v dotnet-stryker || true)}
if [[ -z "$stryker" ]]; then
  echo "dotnet-stryker not found: dotnet tool install --tool-path DIR dotnet-stryker --version 5.1.0, then set STRYKER=DIR/dotnet-stryker" >&2
  exit 2
fi

scratch=$(mktemp -d -t blobworks-mutation-XXXXXX)
trap 'rm -rf "$scratch"' EXIT
tar -C "$root" --exclude=bin --exclude=obj --exclude=StrykerOutput --exclude=out --exclude=dist --exclude=.git -cf - . | tar -C "$scratch" -xf -

# Killed and timed out over killed, timed out, survived and not covered, grouped by the key the jq expression
# $key makes of a file's path under src/<assembly>/.
scores() {
  jq -r --arg title "$2" "
    [.files | to_entries[] | (.key | sub(\".*/src/[^/]+/\"; \"\") | $3) as \$key
      | .value.mutants[] | {key: \$key, status}]
    | group_by(.key)[]
    | (map(select(.status == \"Killed\")) | length) as \$k
    | (map(select(.status == \"Timeout\")) | length) as \$t
    | (map(select(.status == \"Survived\")) | length) as \$s
    | (map(select(.status == \"NoCoverage\")) | length) as \$n
    | select(\$k + \$t + \$s + \$n > 0)
    | \"\(.[0].key)\t\(\$k)\t\(\$t)\t\(\$s)\t\(\$n)\t\(((\$k + \$t) * 1000 / (\$k + \$t + \$s + \$n) | floor) / 10)\"" "$1" |
    { printf '%s\tkilled\ttimeout\tsurvived\tno cover\tscore %%\n' "$2"; cat; } | column -t -s $'\t'
}
# A folder is two levels under src/<assembly>/; files directly in a folder are counted with it.
summary() {
  scores "$1" folder 'split("/") | if length > 2 then .[0:2] else .[0:-1] end | join("/")'
  echo
  scores "$1" file '.'
}

started=$(date +%s)
ran=0
for p in "${parts[@]}"; do
  project=$(project_of "$p")
  config=$(config_of "$p")
  if [[ ! -e "$scratch/$project/$config" ]]; then
    echo "== $p: skipped, no $project/$config yet"
    continue
  fi
  echo "== $p ($project/$config)"
  ran=$((ran + 1))
  t0=$(date +%s)
  (cd "$scratch/$project" && "$stryker" -f "$config" -O "$scratch/out/$p" "$@")
  t1=$(date +%s)
  rm -rf "$root/StrykerOutput/$p"
  mkdir -p "$root/StrykerOutput/$p"
  cp -r "$scratch/out/$p/reports/." "$root/StrykerOutput/$p/"
  summary "$root/StrykerOutput/$p/mutation-report.json"
  echo "== $p: $(( (t1 - t0) / 60 )) min $(( (t1 - t0) % 60 )) s (load average then: $(cut -d' ' -f1-3 /proc/loadavg))"
done
total=$(( $(date +%s) - started ))
(( ran > 1 )) && echo "== $ran parts: $(( total / 60 )) min $(( total % 60 )) s"
exit 0
