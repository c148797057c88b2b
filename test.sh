#!/usr/bin/env bash
# Runs every test project, side by side: each project, and each long window test class of the application, in a
# test host of its own, window tests on a virtual display of their own (so their windows and real clicks never meet).
# Prints every finished test as it runs, prefixed with its part, and a table of figures at the end.
#
# Displays: where Xvfb is installed each part that opens windows gets its own virtual server with software GL.
# Without Xvfb the parts run one after another on DISPLAY; without either, window tests skip themselves and the rest
# still runs, unless TESSARO_WINDOW_TESTS=required (set by .ci/run), which makes a missing display a failure.
#
# Arguments are passed to every `dotnet test`; without --no-build the solution is built once first.
set -euo pipefail
cd "$(dirname "$0")"

started=$(date +%s)
args=("$@")
no_build=false
for arg in "$@"; do
  if [ "$arg" = "--no-build" ]; then no_build=true; fi
done
if ! $no_build; then
  dotnet build Tessaro.slnx
  args+=("--no-build")
fi

use_xvfb=false
if command -v Xvfb >/dev/null 2>&1; then use_xvfb=true; fi
if ! $use_xvfb && [ "${TESSARO_WINDOW_TESTS:-}" = "required" ] && [ -z "${DISPLAY:-}" ]; then
  echo "test.sh: window tests are required but there is no display and no Xvfb (install xvfb and xauth)." >&2
  exit 1
fi

# The application's window tests that run longest, each a part of its own; the rest of the project is one part.
app_classes=(GameWindowTests TutorialWindowTests SettingsWindowTests)

# name | project | filter | needs a display; the longest first.
parts=()
# The whole road, listed first, with the every-screen parts is the run's critical path: those run at the normal
# priority and the rest a little lower, so that the shorter parts fill the cores those leave instead of slowing them.
parts+=("app:WholeRoadWindowTests|tests/App.Tests/App.Tests.csproj|FullyQualifiedName~.WholeRoadWindowTests.|yes")
lead_parts=4
# The tests of every screen at three window sizes: one part per test and size (the name starts of its theories).
sized_class=WindowSizeWindowTests
sized_tests=(Every_scene The_tutorials)
sized_widths=(1280 1000 800)
rest_filter="FullyQualifiedName!~.${sized_class}.&FullyQualifiedName!~.WholeRoadWindowTests."
for test in "${sized_tests[@]}"; do
  for width in "${sized_widths[@]}"; do
    parts+=("app:${sized_class}:${test}:${width}|tests/App.Tests/App.Tests.csproj|FullyQualifiedName~.${sized_class}.${test}&DisplayName~width: ${width},|yes")
  done
done
for class in "${app_classes[@]}"; do
  parts+=("app:${class}|tests/App.Tests/App.Tests.csproj|FullyQualifiedName~.${class}.|yes")
  rest_filter+="&FullyQualifiedName!~.${class}."
done
# The tests that start the built game as a process of its own and kill it, one part: in the rest of the project they
# would run before its long serial collection instead of beside it.
process_classes=(DataMoveKillTests CrashProcessTests DesktopStartTests)
process_filter=""
for class in "${process_classes[@]}"; do
  process_filter+="${process_filter:+|}FullyQualifiedName~.${class}."
  rest_filter+="&FullyQualifiedName!~.${class}."
done
parts+=("app|tests/App.Tests/App.Tests.csproj|${rest_filter}|yes")
parts+=("app:processes|tests/App.Tests/App.Tests.csproj|${process_filter}|yes")
parts+=(
  "engine|tests/Engine.Tests/Engine.Tests.csproj||yes"
  "puzzle|tests/Puzzle.Tests/Puzzle.Tests.csproj||no"
  "core|tests/Core.Tests/Core.Tests.csproj||no"
  "online|tests/Online.Tests/Online.Tests.csproj||no"
  "server|tests/Server.Tests/Server.Tests.csproj||no"
)

work=$(mktemp -d)
xvfb_pids=()
sampler=""
cleanup() {
  for pid in "${xvfb_pids[@]}" $sampler; do kill "$pid" 2>/dev/null || true; done
  rm -rf "$work"
}
trap cleanup EXIT

# Starts a virtual X server on a free display number, which it picks itself (-displayfd) so that servers started at
# once by this run, by other runs or by tests never settle on the same number; sets $display to that number.
# The server reads its cookie when it starts, under any display name; the clients find it under the number.
start_xvfb() {
  local auth=$1 number_file="$work/xvfb-$RANDOM$RANDOM.number"
  local cookie
  cookie=$(od -An -N16 -tx1 /dev/urandom | tr -d ' \n')
  xauth -f "$auth" add "localhost:65535" . "$cookie" >/dev/null 2>&1
  # -noreset: by default the virtual server resets whenever its last client leaves and refuses connections meanwhile,
  # so a window closed and opened again at once could fail to open.
  Xvfb -displayfd 1 -screen 0 1920x1080x24 -noreset -nolisten tcp -auth "$auth" >"$number_file" 2>"$number_file.log" &
  xvfb_pids+=("$!")
  xvfb_pid=$!
  for _ in $(seq 1 200); do
    display=$(head -n 1 "$number_file" 2>/dev/null || true)
    if [ -n "$display" ]; then
      xauth -f "$auth" add ":${display}" . "$cookie" >/dev/null 2>&1
      return 0
    fi
    sleep 0.05
  done
  echo "test.sh: Xvfb did not start:" >&2
  cat "$number_file.log" >&2
  return 1
}

# Every second, each process's parent and processor seconds (user + system) so far, for the table's figures: a
# test host is not the child of the shell that starts `dotnet test`, so the shell's own accounting misses it.
sample_cpu() {
  while [ -d "$work" ] && [ ! -e "$work/done" ]; do
    ps -eo pid=,ppid=,times= >>"$work/cpu.samples" 2>/dev/null || true
    sleep 1
  done
}

# The processor seconds of each given process with all its descendants, one line each: the largest figure seen of
# each process, its parent as first seen (an orphan keeps its place in the tree).
cpu_of_trees() {
  if [ ! -s "$work/cpu.samples" ]; then
    # No process list (no ps): no figures.
    for _ in "$@"; do echo -; done
    return 0
  fi
  awk -v roots="$*" '
    { if (!($1 in parent)) parent[$1] = $2; if ($3 > cpu[$1]) cpu[$1] = $3 }
    END {
      n = split(roots, r, " ")
      for (i = 1; i <= n; i++) {
        total = 0
        for (p in cpu) {
          q = p; depth = 0
          while (q != "" && q != r[i] && q > 1 && depth++ < 64) q = parent[q]
          if (q == r[i]) total += cpu[p]
        }
        print total
      }
    }' "$work/cpu.samples"
}

run_part() {
  local index=$1 name=$2 project=$3 filter=$4 needs_display=$5
  local log="$work/part-${index}.log"
  local filter_args=()
  if [ -n "$filter" ]; then filter_args=(--filter "$filter"); fi
  local begin
  begin=$(date +%s)
  local code=0
  {
    (
      if [ "$needs_display" = "yes" ] && $use_xvfb; then
        export DISPLAY=":$6" XAUTHORITY="$7" TESSARO_VIRTUAL_DISPLAY=":$6" LIBGL_ALWAYS_SOFTWARE=1
      fi
      priority=()
      if [ "$index" -ge "$lead_parts" ] && command -v nice >/dev/null 2>&1; then priority=(nice -n 10); fi
      "${priority[@]}" dotnet test "$project" "${args[@]}" "${filter_args[@]}" --logger "console;verbosity=normal" 2>&1
    ) | while IFS= read -r line; do
      printf '%s\n' "$line" >>"$log"
      case "$line" in
        *" Passed "*|*" Failed "*|*" Skipped "*|"Passed!"*|"Failed!"*) printf '[%s] %s\n' "$name" "$line" ;;
      esac
    done
  } || code=$?
  echo "$code $(( $(date +%s) - begin ))" >"$work/part-${index}.status"
}

# At most as many parts at once as the machine has cores; the parts are listed longest first, so the queue ends
# with the short ones.
max_parts=$(nproc 2>/dev/null || echo 4)
if [ "$max_parts" -lt 4 ]; then max_parts=4; fi
running=0

sample_cpu &
sampler=$!
pids=()
part_xvfb=()
index=0
for part in "${parts[@]}"; do
  if [ "$running" -ge "$max_parts" ]; then
    wait -n || true
    running=$((running - 1))
  fi
  running=$((running + 1))
  # The filter between the project and the last field may hold "|" (either of two tests).
  name=${part%%|*} rest=${part#*|}
  project=${rest%%|*} rest=${rest#*|}
  needs_display=${rest##*|} filter=${rest%|*}
  display="" auth="" xvfb_pid=0
  if [ "$needs_display" = "yes" ] && $use_xvfb; then
    auth="$work/xauth-${index}"
    start_xvfb "$auth"
  fi
  if [ "$needs_display" = "yes" ] && ! $use_xvfb && [ -n "${DISPLAY:-}" ]; then
    # One shared desktop display: parts with windows wait for each other.
    wait "${pids[@]}" 2>/dev/null || true
    run_part "$index" "$name" "$project" "$filter" "$needs_display" &
    wait "$!" || true
    pids+=("$!")
  else
    run_part "$index" "$name" "$project" "$filter" "$needs_display" "$display" "$auth" &
    pids+=("$!")
  fi
  part_xvfb+=("$xvfb_pid")
  index=$((index + 1))
done
wait "${pids[@]}" || true
touch "$work/done"
wait "$sampler" 2>/dev/null || true
mapfile -t part_cpu < <(cpu_of_trees "${pids[@]}")
mapfile -t display_cpu < <(cpu_of_trees "${part_xvfb[@]}")

echo
# cpu: processor seconds of the part's test run (its test host included); display: of its virtual X server.
printf '%-46s %8s %8s %8s %8s %7s %7s %7s\n' part passed failed skipped total seconds cpu display
failed_parts=0
index=0
for part in "${parts[@]}"; do
  IFS='|' read -r name _ <<<"$part"
  log="$work/part-${index}.log"
  read -r code seconds <"$work/part-${index}.status" || { code=1; seconds=0; }
  cpu=${part_cpu[$index]:--}
  display=-
  if [ "${part_xvfb[$index]}" != "0" ]; then display=${display_cpu[$index]:--}; fi
  # The console logger's closing lines: "Total tests: N", then "Passed: N", "Failed: N", "Skipped: N" as they occur.
  summary=$(sed -n '/^Total tests: /,$p' "$log")
  total=$(sed -nE 's/^Total tests: +([0-9]+).*/\1/p' <<<"$summary")
  passed=$(sed -nE 's/^ +Passed: +([0-9]+).*/\1/p' <<<"$summary")
  failed=$(sed -nE 's/^ +Failed: +([0-9]+).*/\1/p' <<<"$summary")
  skipped=$(sed -nE 's/^ +Skipped: +([0-9]+).*/\1/p' <<<"$summary")
  printf '%-46s %8s %8s %8s %8s %7s %7s %7s\n' "$name" "${passed:-0}" "${failed:-0}" "${skipped:-0}" "${total:--}" "$seconds" "$cpu" "$display"
  if [ "$code" != "0" ] || [ -z "$summary" ] || [ "${failed:-0}" != "0" ]; then
    failed_parts=$((failed_parts + 1))
    echo "--- ${name}: exit code ${code}; its output but the passed tests:" >&2
    grep -v -E '^ +Passed ' "$log" >&2 || true
  fi
  index=$((index + 1))
done
echo "test.sh: $(( $(date +%s) - started )) s in all; ${failed_parts} part(s) failed."
[ "$failed_parts" -eq 0 ]
