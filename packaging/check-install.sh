#!/usr/bin/env bash
# Tries the Debian package as a player meets it, on a fresh Debian system with no .NET: a copy of
# a debootstrap root (made once, then kept for reruns), where it installs the package with apt,
# runs `tessaro --version` and `--help`, validates the menu entry and the metainfo, opens the app
# on a private Xvfb display with a private PulseAudio server, plays notes into it through a FIFO
# and listens for them (once with the General MIDI SoundFont it recommends, once with the built-in
# bank), then removes and purges the package and checks nothing of it is left.
#
#   sudo packaging/check-install.sh out/tessaro_VERSION_ARCH.deb [BASE_ROOT]
#
# BASE_ROOT defaults to out/chroot/bookworm (debootstrap writes it on the first run, which needs
# the Debian mirror of apt's sources). Needs root, debootstrap, Xvfb, pulseaudio (pactl, parec),
# sox, desktop-file-validate and appstreamcli on this machine.
set -euo pipefail
here=$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)
root=$(cd "$here/.." && pwd)
deb=$(realpath "${1:?the .deb to try}")
base=${2:-$root/out/chroot/bookworm}
mirror=${TESSARO_DEBIAN_MIRROR:-http://deb.debian.org/debian}

say() { echo "check: $*"; }
fail() { echo "check: FAILED: $*" >&2; exit 1; }

if [[ ! -x "$base/bin/sh" ]]; then
  say "making a Debian bookworm root in $base"
  mkdir -p "$base"
  debootstrap --variant=minbase bookworm "$base" "$mirror" >/dev/null
fi

work=$(mktemp -d /tmp/tessaro-check-XXXXXX)
sys="$work/root"
xvfb_pid="" pulse_pid="" app_pid=""
mounted=()
cleanup() {
  set +e
  [[ -n "$app_pid" ]] && kill "$app_pid" 2>/dev/null
  [[ -n "$xvfb_pid" ]] && kill "$xvfb_pid" 2>/dev/null
  if [[ -n "$pulse_pid" ]]; then
    kill "$pulse_pid" 2>/dev/null
    for _ in $(seq 1 30); do kill -0 "$pulse_pid" 2>/dev/null || break; sleep 0.1; done
  fi
  for ((i = ${#mounted[@]} - 1; i >= 0; i--)); do
    umount "${mounted[i]}" 2>/dev/null || { sleep 1; umount "${mounted[i]}" 2>/dev/null; }
  done
  # The copy is removed only once nothing is mounted in it any more (its /dev is the machine's).
  if [[ -z "$(findmnt -rn -o TARGET | grep -F "$work")" ]]; then
    rm -rf --one-file-system "$work"
  else
    echo "check: $work still has mounts in it; left as it is" >&2
  fi
}
trap cleanup EXIT

say "copying the fresh root"
cp -a "$base" "$sys"
cp /etc/resolv.conf "$sys/etc/resolv.conf"
mount -t proc proc "$sys/proc" && mounted+=("$sys/proc")
mount --bind /dev "$sys/dev" && mounted+=("$sys/dev")
in_root() { chroot "$sys" /usr/bin/env -i PATH=/usr/sbin:/usr/bin:/sbin:/bin HOME=/root LANG=C.UTF-8 "$@"; }

if in_root sh -c 'command -v dotnet || ls /usr/lib/dotnet /usr/share/dotnet' >/dev/null 2>&1; then
  fail "the root has .NET in it"
fi
cp "$deb" "$sys/tmp/"
say "apt install ./$(basename "$deb")"
in_root apt-get update -qq
in_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "./tmp/$(basename "$deb")" > "$work/install.log" 2>&1 \
  || { cat "$work/install.log"; fail "apt could not install the package"; }
in_root sh -c 'command -v dotnet' >/dev/null 2>&1 && fail "installing the package brought .NET in"

version=$(in_root tessaro --version) || fail "tessaro --version failed"
say "tessaro --version: $version"
in_root tessaro --help > "$work/help.txt" || fail "tessaro --help failed"
grep -q "^Usage: tessaro" "$work/help.txt" || fail "tessaro --help printed no usage"
say "tessaro --help: $(wc -l < "$work/help.txt") lines"
in_root man -w tessaro >/dev/null 2>&1 || [[ -f "$sys/usr/share/man/man6/tessaro.6.gz" ]] || fail "no man page"
desktop-file-validate "$sys/usr/share/applications/tessaro.desktop" || fail "desktop-file-validate"
say "desktop-file-validate: passed"
appstreamcli validate --no-net "$sys/usr/share/metainfo/"*.metainfo.xml || fail "appstreamcli validate"
for size in 16 22 24 32 48 64 128 256 512; do
  [[ -s "$sys/usr/share/icons/hicolor/${size}x$size/apps/tessaro.png" ]] || fail "no ${size}x$size icon"
done

# A display and a sound server of our own, reached from inside the root through bind mounts.
runtime="$work/run"
mkdir -m 700 "$runtime"
mkdir -p "$sys/tmp/.X11-unix" "$sys$runtime"
Xvfb -displayfd 3 -nolisten tcp -screen 0 1920x1080x24 3> "$work/display" 2>/dev/null &
xvfb_pid=$!
for _ in $(seq 1 100); do [[ -s "$work/display" ]] && break; sleep 0.1; done
display=":$(cat "$work/display")"
mount --bind /tmp/.X11-unix "$sys/tmp/.X11-unix" && mounted+=("$sys/tmp/.X11-unix")
XDG_RUNTIME_DIR=$runtime pulseaudio -D --exit-idle-time=-1 -n --use-pid-file=yes \
  --load="module-null-sink sink_name=out" --load="module-native-protocol-unix auth-anonymous=1" 2>/dev/null \
  || fail "pulseaudio did not start"
for _ in $(seq 1 50); do XDG_RUNTIME_DIR=$runtime pactl info >/dev/null 2>&1 && break; sleep 0.1; done
pulse_pid=$(cat "$runtime/pulse/pid")
mount --bind "$runtime" "$sys$runtime" && mounted+=("$sys$runtime")
export XDG_RUNTIME_DIR=$runtime

# Starts the installed app in the root, waits for its window, plays a note through its MIDI FIFO
# every two seconds and listens on the sink's monitor until one is heard (the first start renders
# the bank in the background, so the first notes may come before the sounds are ready).
play() {
  local what=$1
  local fifo=/tmp/midi-in rec="$work/heard.raw"
  rm -f "$sys$fifo" "$rec"
  mkfifo "$sys$fifo"
  # Started straight from this shell, so the process id is the app's own (chroot and env exec it).
  chroot "$sys" /usr/bin/env -i PATH=/usr/bin:/bin HOME=/root LANG=C.UTF-8 DISPLAY="$display" XDG_RUNTIME_DIR="$runtime" \
    tessaro --offline --midi-in "$fifo" > "$work/app.out" 2> "$work/app.err" &
  app_pid=$!
  local window=""
  for _ in $(seq 1 100); do
    window=$(DISPLAY=$display xdotool search --pid "$app_pid" --name '^Tessaro$' 2>/dev/null | head -n 1 || true)
    [[ -n "$window" ]] && break
    sleep 0.1
  done
  [[ -n "$window" ]] || { cat "$work/app.err"; fail "$what: no window appeared"; }
  say "$what: the window is up ($(DISPLAY=$display xdotool getwindowgeometry "$window" | sed -n 's/ *Geometry: //p'))"
  # Opened for reading too, so the open does not wait for the app to open its end.
  exec 4<> "$sys$fifo"
  parec -d out.monitor --format=s16le --rate=48000 --channels=1 > "$rec" &
  local rec_pid=$! heard="" peak=0
  for _ in $(seq 1 150); do
    printf '\x90\x3c\x64' >&4
    sleep 0.4
    printf '\x80\x3c\x00' >&4
    sleep 1.6
    peak=$(sox -t raw -r 48000 -e signed -b 16 -c 1 "$rec" -n stat 2>&1 | awk '/Maximum amplitude/ { print $3 }')
    if awk -v p="$peak" 'BEGIN { exit !(p > 0.05) }'; then heard=1; break; fi
  done
  kill "$rec_pid" 2>/dev/null; wait "$rec_pid" 2>/dev/null || true
  DISPLAY=$display import -window root "$work/$what.png" 2>/dev/null && cp "$work/$what.png" "$root/out/check-$what.png" || true
  exec 4>&-
  kill "$app_pid"; wait "$app_pid" 2>/dev/null || true
  app_pid=""
  [[ -n "$heard" ]] || { cat "$work/app.err"; fail "$what: no note was heard (peak $peak)"; }
  if grep -q "input is read once per frame" "$work/app.err"; then
    fail "$what: the app could not hook its input events: $(cat "$work/app.err")"
  fi
  say "$what: a note was heard (peak $peak); the app said: $(tr '\n' ' ' < "$work/app.err")"
}

[[ -f "$sys/usr/share/sounds/sf2/FluidR3_GM.sf2" ]] || fail "the recommended SoundFont was not installed"
play soundfont
in_root env DEBIAN_FRONTEND=noninteractive apt-get remove -y -qq fluid-soundfont-gm >/dev/null 2>&1
if [[ -e "$sys/usr/share/sounds/sf2" ]] && ls "$sys/usr/share/sounds/sf2" | grep -q . ; then fail "a SoundFont is still installed for the built-in run"; fi
play built-in

# apt remove, then (installed again) apt purge; after each, nothing of the package may be left.
in_root dpkg -L tessaro | sort > "$work/files"
gone() {
  local how=$1 left=0
  in_root dpkg -s tessaro 2>/dev/null | grep -q '^Status: install' && fail "$how: dpkg still has the package installed"
  while read -r f; do
    if [[ -e "$sys$f" && ! -d "$sys$f" ]] || { [[ -d "$sys$f" ]] && [[ "$f" == *tessaro* ]]; }; then
      echo "check: left behind: $f"
      left=1
    fi
  done < "$work/files"
  ((left == 0)) || fail "$how: files of the package were left"
  in_root sh -c 'command -v tessaro' >/dev/null 2>&1 && fail "$how: tessaro is still on PATH"
  say "$how: removed cleanly, none of its $(wc -l < "$work/files") paths is left"
}
in_root env DEBIAN_FRONTEND=noninteractive apt-get remove -y tessaro > "$work/remove.log" 2>&1 \
  || { cat "$work/remove.log"; fail "apt remove"; }
gone "apt remove"
in_root env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "./tmp/$(basename "$deb")" > "$work/install.log" 2>&1 \
  || { cat "$work/install.log"; fail "apt could not install the package again"; }
in_root env DEBIAN_FRONTEND=noninteractive apt-get purge -y tessaro > "$work/purge.log" 2>&1 \
  || { cat "$work/purge.log"; fail "apt purge"; }
gone "apt purge"
say "passed"
