#!/usr/bin/env bash
# Publishes Tessaro as one self-contained folder that runs on a Linux machine without .NET.
#
#   packaging/publish.sh [--ready-to-run] [x64|arm64]     prints the folder: out/publish/linux-ARCH
#
# By default the app is compiled ahead of time to one native executable (native AOT, trimmed),
# beside Raylib's native library; it starts with no JIT and no runtime to load, and needs clang to
# link. With --ready-to-run it is instead the .NET runtime with the app's assemblies trimmed and
# precompiled (ReadyToRun), which needs no C toolchain but starts slower.
#
# The build keeps its own bin and obj under out/build, so the tests' and the bench's build output
# under src/*/bin is left as it is. TESSARO_PUBLISH_DIR names another folder to publish to.
set -euo pipefail
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
mode=aot
if [[ "${1:-}" == "--ready-to-run" ]]; then
  mode=r2r
  shift
fi
arch=${1:-$(uname -m)}
case "$arch" in
  x86_64 | amd64 | x64) arch=x64 ;;
  aarch64 | arm64) arch=arm64 ;;
  *) echo "publish: unknown architecture $arch (x64 or arm64)" >&2; exit 2 ;;
esac
rid=linux-$arch
out=${TESSARO_PUBLISH_DIR:-$root/out/publish/$rid}

flags=(-p:TessaroSelfContained=true)
if [[ $mode == aot ]]; then
  # The native linker step runs clang; Debian names it by version when only clang-NN is installed.
  cc=$(command -v clang || compgen -c clang- | grep -E '^clang-[0-9]+$' | sort -t- -k2 -n | tail -n 1 || true)
  if [[ -z "$cc" ]]; then
    echo "publish: the native build needs clang (apt-get install clang), or use --ready-to-run" >&2
    exit 1
  fi
  flags+=(-p:TessaroAot=true "-p:CppCompilerAndLinker=$(basename "$cc")")
fi

rm -rf -- "$out"
dotnet publish "$root/src/Tessaro.Desktop/Tessaro.Desktop.csproj" -c Release -r "$rid" "${flags[@]}" \
  --artifacts-path "$root/out/build/$mode" -o "$out" -nologo >&2

# Raylib-cs carries its native library for some platforms only; without it no window opens.
if [[ ! -f "$out/libraylib.so" ]]; then
  echo "publish: Raylib-cs has no native Raylib for $rid, so the app cannot open a window there" >&2
  rm -rf -- "$out"
  exit 1
fi
# The runtime's LTTng trace provider (ReadyToRun only) needs liblttng-ust.so.0, which Debian does
# not ship; the runtime goes on without it, so it is left out rather than left dangling.
rm -f -- "$out/libcoreclrtraceptprovider.so"
echo "$out"
