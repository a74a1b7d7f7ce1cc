#!/usr/bin/env bash
# Publishes a project precompiled for this machine (ReadyToRun: the program starts without
# compiling most of its code first) into OUT_DIR; falls back to a plain build copied there when
# the precompiler cannot be had. Meant to be sourced: publish PROJECT OUT_DIR
publish() {
  local project=$1 out=$2 rid
  case "$(uname -m)" in
    x86_64) rid=linux-x64 ;;
    aarch64|arm64) rid=linux-arm64 ;;
    *) rid= ;;
  esac
  if [ -n "$rid" ] && dotnet publish "$project" -c Release -r "$rid" --self-contained false \
       -p:PublishReadyToRun=true -o "$out" -nologo -v quiet; then
    return 0
  fi
  echo "precompiled build not available: using a plain build" >&2
  dotnet build "$project" -c Release -nologo -v quiet -o "$out"
}
