#!/usr/bin/env bash
# Writes the demo's poster video, assets/demo/videos/lobby-poster.mp4: eight seconds of ffmpeg's moving colour
# test pattern whose hues turn round twice (so every part of the picture changes as it plays), 320x180 at 15 frames
# a second, H.264 without sound, small enough to ship (a few hundred KB at most).
#   bash scripts/demo-content/make-video.sh
set -eu
cd "$(dirname "$0")/../.."
mkdir -p assets/demo/videos
ffmpeg -hide_banner -loglevel error -y \
  -f lavfi -i "testsrc2=size=320x180:rate=15:duration=8,hue=H=PI*t/2" \
  -c:v libx264 -preset veryslow -crf 30 -pix_fmt yuv420p -g 30 -bf 0 \
  -movflags +faststart -map_metadata -1 -fflags +bitexact -flags:v +bitexact \
  assets/demo/videos/lobby-poster.mp4
ls -l assets/demo/videos/lobby-poster.mp4
