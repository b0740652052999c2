#!/usr/bin/env bash
# Payload decoding beside openssl in one run: openssl's single-core AES-128-ECB decryption at each
# payload size, then the decode benchmarks (short job). Usage: bench/decode-vs-openssl.sh [seconds]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-3}"
for bytes in 65536 1048576 16777216; do
  printf "%s bytes: " "$bytes"
  openssl speed -evp aes-128-ecb -decrypt -seconds "$seconds" -bytes "$bytes" 2>/dev/null | grep -i '^aes-128-ecb'
done
dotnet run -c Release --project bench/Benchmarks -- --filter '*PayloadDecode*' --job short
