"""A WebSocket echo peer for the network tests.

Prints "port N", then one line per connection: "open <JSON of path and request headers, names in
lower case>" when it
opens and "closed <close code>" when it ends. Echoes every message as it came (text or binary),
except the binary messages b"close-me", answered by closing with code 4000, b"text-me",
answered with a text message, and b"garble-me", answered with a frame of a reserved opcode, which
the client must take as a protocol error.
"""
import asyncio
import json

import websockets


async def handler(ws, path):
    print("open " + json.dumps({"path": path, "headers": {k.lower(): v for k, v in ws.request_headers.raw_items()}}), flush=True)
    try:
        async for message in ws:
            if message == b"close-me":
                await ws.close(code=4000, reason="asked")
                break
            if message == b"garble-me":
                ws.transport.write(bytes([0x83, 0x00]))
                continue
            if message == b"text-me":
                await ws.send("a text message")
                continue
            await ws.send(message)
    except websockets.ConnectionClosed:
        pass
    finally:
        print(f"closed {ws.close_code}", flush=True)


async def main():
    async with websockets.serve(handler, "127.0.0.1", 0, max_size=None) as server:
        print(f"port {server.sockets[0].getsockname()[1]}", flush=True)
        await asyncio.Future()


asyncio.run(main())
