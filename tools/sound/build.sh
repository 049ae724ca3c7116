#!/bin/sh
# Builds the game's music and sound effects; run from the repository root.
#   tools/sound/build.sh            everything
#   tools/sound/build.sh NAME ...   only these (e.g. ac_bgm_1 ac_se_get)
#   tools/sound/build.sh --check    exit 1 if an output is stale against its sources
# Needs (Debian): apt-get install -y --no-install-recommends fluidsynth fluid-soundfont-gm sox libsox-fmt-all vorbis-tools
set -eu
cd "$(dirname "$0")/../.."
exec python3 tools/sound/build.py "$@"
