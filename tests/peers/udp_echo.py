"""A UDP echo peer for the network tests: sends every datagram back to where it came from."""
import socket

sock = socket.socket(socket.AF_INET, socket.SOCK_DGRAM)
sock.bind(("127.0.0.1", 0))
print(f"port {sock.getsockname()[1]}", flush=True)
while True:
    data, source = sock.recvfrom(65536)
    sock.sendto(data, source)
