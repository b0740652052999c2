#!/usr/bin/env bash
# Type-checks the demo's scripts against the generated declarations (samples/demo/types/tamber.d.ts)
# with npm's typescript, installed into samples/demo/node_modules when missing. Without node the check
# is skipped and says why.
set -euo pipefail
cd "$(dirname "$0")/../samples/demo"

if ! command -v node >/dev/null 2>&1 || ! command -v npm >/dev/null 2>&1; then
  echo "typecheck: skipped: node and npm are not installed, so the TypeScript compiler cannot run."
  exit 0
fi
if [ ! -x node_modules/.bin/tsc ]; then
  echo "typecheck: installing typescript (npm ci)..."
  npm ci --no-audit --no-fund --silent
fi
node_modules/.bin/tsc -p tsconfig.json --noEmit
echo "typecheck: the demo's scripts match the declarations"
