#!/bin/bash
# Where a natively compiled program's first frame goes, phase by phase, beside the blank C window's.
#
#   xvfb-run -a -s "-screen 0 1280x1024x24" bench/phases.sh PROGRAM [RUNS]
#
# PROGRAM is the app's native program (the publish folder's Vantro, its Vantro.dbg beside it). Needs root and perf:
# the phases are the moments the main thread enters and leaves the runtime's start (RhInitialize), the unpacking of
# its type data (RehydrateData), `Main`, and raylib's InitWindow, taken by uprobes on the main thread only (perf's
# --no-inherit: events inherited by every new thread would slow each thread's creation, and the app and the driver
# start dozens); the process's start is the kernel's exec event, the first frame presented the present clock
# (bench/native/present-clock.c, as `Bench.dll startup` uses it). The blank C window (bench/bin/native/blank-window,
# built as bench/README.md says) is timed to the same events. Runs alternate: the app on a new device, the app on a
# returning device, the C window, each 0.3 s after the one before. Prints the medians in milliseconds.
set -euo pipefail
program=$(realpath "$1")
runs=${2:-9}
here=$(cd "$(dirname "$0")" && pwd)
blank=$here/bin/native/blank-window
clock=$here/bin/native/present-clock.so
for f in "$program" "$program.dbg" "$blank" "$clock"; do
    [ -e "$f" ] || { echo "missing: $f (bench/README.md says how each is built)" >&2; exit 2; }
done
command -v perf >/dev/null || { echo "perf is not installed; nothing measured" >&2; exit 2; }
applib=$(dirname "$program")/libraylib.so
blanklib=$(realpath "$(ldd "$blank" | awk '/libraylib/ {print $3}')")
work=$(mktemp -d)
trap 'perf probe -q -d "phase_*:*" >/dev/null 2>&1 || true; rm -rf "$work"' EXIT

address() { nm "$program.dbg" | awk -v s="$1" '$3 == s { print "0x" $1; exit }'; }
perf probe -q -d 'phase_*:*' >/dev/null 2>&1 || true
perf probe -q -x "$program" -a "phase_app:start=$(address _start)"
perf probe -q -x "$program" -a "phase_app:runtime=$(address RhInitialize)"
perf probe -q -x "$program" -a "phase_app:runtime_done=$(address RhInitialize)%return"
perf probe -q -x "$program" -a "phase_app:types=$(address S_P_CoreLib_Internal_Runtime_CompilerHelpers_StartupCodeHelpers__RehydrateData)"
perf probe -q -x "$program" -a "phase_app:types_done=$(address S_P_CoreLib_Internal_Runtime_CompilerHelpers_StartupCodeHelpers__RehydrateData)%return"
perf probe -q -x "$program" -a "phase_app:main=$(address Vantro_Vantro_Program__Main)"
perf probe -q -x "$applib" -a "phase_app:window=InitWindow"
perf probe -q -x "$applib" -a "phase_app:window_done=InitWindow%return"
if [ "$blanklib" != "$(realpath "$applib")" ]; then
    perf probe -q -x "$blanklib" -a "phase_blank:blank_window=InitWindow"
    perf probe -q -x "$blanklib" -a "phase_blank:blank_window_done=InitWindow%return"
fi

# One run: prints "label phase=ms ..." (from the exec event) and "presented=ms".
once() {
    local label=$1; shift
    sleep 0.3
    rm -f "$work/presented"
    PRESENT_CLOCK=$work/presented perf record -q -i -k CLOCK_MONOTONIC -e sched:sched_process_exec -e 'phase_*:*' \
        -o "$work/perf.data" -- env LD_PRELOAD="$clock" "$@" >/dev/null 2>&1
    local presented
    presented=$(tail -1 "$work/presented")
    perf script -i "$work/perf.data" -F time,event 2>/dev/null | awk -v label="$label" -v presented="$presented" '
        { t = $1; sub(":", "", t); t = t * 1e3; event = $2; sub(":$", "", event); sub("^[a-z_]*:", "", event); sub("__return$", "", event); sub("^blank_", "", event) }
        event == "sched_process_exec" { exec = t; next }
        !(event in at) { at[event] = t }
        END {
            printf "%s", label
            for (e in at) printf " %s=%.2f", e, at[e] - exec
            printf " presented=%.2f\n", presented / 1e6 - exec
        }'
}

returning=$work/returning
once warm "$program" --frames 1 --data-dir "$returning" >/dev/null
for _ in $(seq "$runs"); do
    fresh=$(mktemp -d)
    once new "$program" --frames 1 --data-dir "$fresh"
    rm -rf "$fresh"
    once returning "$program" --frames 1 --data-dir "$returning"
    once blank "$blank" --frames 1 --data-dir "$work/blank"
done | python3 -c '
import sys, statistics
rows = {}
for line in sys.stdin:
    label, *pairs = line.split()
    rows.setdefault(label, []).append(dict((k, float(v)) for k, v in (p.split("=") for p in pairs)))
phases = [("exec to the program", None, "start"), ("the runtime starts", "runtime", "runtime_done"),
          ("its type data unpacked", "types", "types_done"), ("on to Main", "types_done", "main"),
          ("Main to InitWindow", "main", "window"), ("exec to InitWindow", None, "window"), ("InitWindow", "window", "window_done"),
          ("InitWindow to presented", "window_done", "presented"), ("exec to presented", None, "presented")]
def median(runs, a, b):
    values = [r[b] - (r[a] if a else 0) for r in runs if b in r and (a is None or a in r)]
    return "%.1f" % statistics.median(values) if values else "-"
labels = [l for l in ("new", "returning", "blank") if l in rows]
print("| phase (ms, medians of %d) | %s |" % (len(rows[labels[0]]), " | ".join(
    {"new": "app, new device", "returning": "app, returning device", "blank": "blank C window"}[l] for l in labels)))
print("|---|" + "---:|" * len(labels))
for name, a, b in phases:
    print("| %s | %s |" % (name, " | ".join(median(rows[l], a, b) for l in labels)))'
