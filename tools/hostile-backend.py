#!/usr/bin/env python3
"""A backend on 127.0.0.1 that answers the SDK's app open with values no backend should send.

Point the game at it and watch it still reach the bank:

    python3 tools/hostile-backend.py --port 8765 &
    TALPEX_API_URL=http://127.0.0.1:8765 TALPEX_APP_ID=local TALPEX_APP_SECRET=local-only \
        dotnet run -c Release --project src/Desktop -- --data-dir /tmp/hostile

--answer soft gives a well-formed soft update prompt with a 60-minute cool-down (put it off once, so the
next start measures the cool-down from then); --answer hostile, the default, gives the same prompt with
a cool-down of -2147483648 minutes, an unknown update kind, a focus interval that is text and a cache
expiry far below zero. Every request is answered; its signature is not checked.
"""

import argparse
import json
from http.server import BaseHTTPRequestHandler, ThreadingHTTPServer

SOFT = {
    "talpexId": "local-server-id-1",
    "countryCode": "DE",
    "settings": {
        "isEventCollectionEnabled": True,
        "appUpdate": {
            "updates": {"soft": "99.0.0", "hard": "1.0.0"},
            "updateLink": "https://store.example/app",
            "softUpdateCoolDown": 60,
        },
    },
}

HOSTILE = json.loads(json.dumps(SOFT))
HOSTILE["settings"]["appUpdate"]["softUpdateCoolDown"] = -2147483648
HOSTILE["settings"]["appUpdate"]["updates"]["beta"] = "100.0.0"
HOSTILE["settings"]["focusInterval"] = "often"
HOSTILE["settings"]["remoteConfigCacheExpireInHours"] = -1e308

ANSWERS = {"soft": SOFT, "hostile": HOSTILE}


def main():
    parser = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    parser.add_argument("--port", type=int, default=8765)
    parser.add_argument("--answer", choices=sorted(ANSWERS), default="hostile")
    args = parser.parse_args()
    open_answer = json.dumps(ANSWERS[args.answer]).encode()

    class Handler(BaseHTTPRequestHandler):
        def answer(self):
            length = int(self.headers.get("Content-Length") or 0)
            if length:
                self.rfile.read(length)
            if self.path == "/v2/user/open":
                body = open_answer
            elif self.path == "/v2/user/health":
                body = b'{"retryPeriod":300}'
            else:
                body = b"{}"
            self.send_response(200)
            self.send_header("Content-Type", "application/json")
            self.send_header("Content-Length", str(len(body)))
            self.end_headers()
            self.wfile.write(body)
            print(self.command, self.path, flush=True)

        do_GET = do_POST = do_PUT = answer

        def log_message(self, *_):
            pass

    # Loopback only: nothing outside this machine reaches it.
    ThreadingHTTPServer(("127.0.0.1", args.port), Handler).serve_forever()


if __name__ == "__main__":
    main()
