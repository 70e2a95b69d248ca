#!/usr/bin/env bash
# Mutation testing of the key behaviours with Stryker.NET 5.1.0: the framework, the engine's file writing (the
# save's safe write) and the game's key folders, each against its own test project's stryker-config.json.
#
#   tools/mutation.sh [framework|storage|game|all] [more dotnet-stryker options, e.g. -m "**/Flow/**/*.cs"]
#
# Stryker puts the mutated assembly into the test project's bin folder, so a build in the same tree while it runs
# would test unmutated code: the run works on a copy of the working tree (without its builds) in a scratch folder.
# Reports (HTML and JSON) go to StrykerOutput/<part>/ in the repository; the per-folder scores are printed at the end.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
part=${1:-all}
shift || true
stryker=${STRYKER:-$(command -v dotnet-stryker || true)}
if [[ -z "$stryker" ]]; then
  echo "dotnet-stryker not found: dotnet tool install --tool-path DIR dotnet-stryker --version 5.1.0, then set STRYKER=DIR/dotnet-stryker" >&2
  exit 2
fi

declare -A projects=(
  [framework]=tests/Blobworks.Framework.Tests
  [storage]=tests/Blobworks.Platform.Tests
  [game]=tests/Blobworks.Game.Tests
)
case "$part" in
  all) parts=(framework storage game) ;;
  framework|storage|game) parts=("$part") ;;
  *) echo "unknown part '$part': framework, storage, game or all" >&2; exit 2 ;;
esac

scratch=$(mktemp -d -t blobworks-mutation-XXXXXX)
trap 'rm -rf "$scratch"' EXIT
tar -C "$root" --exclude=bin --exclude=obj --exclude=StrykerOutput --exclude=out --exclude=dist --exclude=.git -cf - . | tar -C "$scratch" -xf -

# Per folder (two levels under src/<assembly>/, files directly in a folder are counted with it):
# killed and timed out over killed, timed out, survived and not covered.
summary() {
  jq -r '
    [.files | to_entries[] | (.key | sub(".*/src/[^/]+/"; "") | split("/") | if length > 2 then .[0:2] else .[0:-1] end | join("/")) as $folder
      | .value.mutants[] | {folder: $folder, status}]
    | group_by(.folder)[]
    | (map(select(.status == "Killed")) | length) as $k
    | (map(select(.status == "Timeout")) | length) as $t
    | (map(select(.status == "Survived")) | length) as $s
    | (map(select(.status == "NoCoverage")) | length) as $n
    | select($k + $t + $s + $n > 0)
    | "\(.[0].folder)\t\($k)\t\($t)\t\($s)\t\($n)\t\((($k + $t) * 1000 / ($k + $t + $s + $n) | floor) / 10)"' "$1" |
    { printf 'folder\tkilled\ttimeout\tsurvived\tno cover\tscore %%\n'; cat; } | column -t -s $'\t'
}

for p in "${parts[@]}"; do
  echo "== $p (${projects[$p]})"
  (cd "$scratch/${projects[$p]}" && "$stryker" -O "$scratch/out/$p" "$@")
  mkdir -p "$root/StrykerOutput/$p"
  cp -r "$scratch/out/$p/reports/." "$root/StrykerOutput/$p/"
  summary "$root/StrykerOutput/$p/mutation-report.json"
done
