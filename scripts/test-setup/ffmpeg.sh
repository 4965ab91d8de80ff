# Sourced by ./test: ffmpeg decodes the promotion clips in the video tests (they are skipped without it).

declare_packages() {
  need_package ffmpeg
}
