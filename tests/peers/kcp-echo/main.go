// A KCP peer for interoperability tests, built on an independent KCP implementation.
//
//	kcp-echo echo [-fast]                          echoes every message back; prints "port N"
//	kcp-echo client -server ADDR -count N -size S  sends N messages of S bytes to an echo peer,
//	  [-fast] [-conv C]                            checks the echoes and prints "elapsed_ms T"
//
// Plain KCP over UDP: no forward error correction, no encryption, no framing of its own. Both
// modes run the protocol defaults (windows 32/128); -fast selects no-delay mode with a 10 ms
// interval, fast resend after 2 skips, no congestion window and 128-segment windows.
package main

import (
	"bytes"
	"encoding/binary"
	"flag"
	"fmt"
	"net"
	"os"
	"sync"
	"time"

	kcp "github.com/xtaci/kcp-go"
)

func configure(k *kcp.KCP, fast bool) {
	if fast {
		k.NoDelay(1, 10, 2, 1)
		k.WndSize(128, 128)
	} else {
		k.WndSize(32, 128)
	}
}

type session struct {
	k *kcp.KCP
}

func receiveAll(k *kcp.KCP, handle func([]byte)) {
	for {
		size := k.PeekSize()
		if size < 0 {
			return
		}
		message := make([]byte, size)
		k.Recv(message)
		handle(message)
	}
}

func tick(mu *sync.Mutex, each func()) {
	for range time.Tick(10 * time.Millisecond) {
		mu.Lock()
		each()
		mu.Unlock()
	}
}

func echo(fast bool) {
	conn, err := net.ListenPacket("udp4", "127.0.0.1:0")
	if err != nil {
		fail(err)
	}
	fmt.Printf("port %d\n", conn.LocalAddr().(*net.UDPAddr).Port)
	os.Stdout.Sync()

	var mu sync.Mutex
	sessions := map[string]*session{}
	go tick(&mu, func() {
		for _, s := range sessions {
			s.k.Update()
		}
	})

	buffer := make([]byte, 65536)
	for {
		n, addr, err := conn.ReadFrom(buffer)
		if err != nil {
			fail(err)
		}
		if n < 24 {
			continue
		}
		conv := binary.LittleEndian.Uint32(buffer)
		key := fmt.Sprintf("%s/%d", addr, conv)
		mu.Lock()
		s := sessions[key]
		if s == nil {
			to := addr
			s = &session{k: kcp.NewKCP(conv, func(b []byte, size int) { conn.WriteTo(b[:size], to) })}
			configure(s.k, fast)
			sessions[key] = s
		}
		s.k.Input(buffer[:n], true, false)
		receiveAll(s.k, func(message []byte) { s.k.Send(message) })
		mu.Unlock()
	}
}

func payload(index, size int) []byte {
	message := make([]byte, size)
	for i := range message {
		message[i] = byte(index*31 + i)
	}
	return message
}

func client(server string, count, size int, conv uint, fast bool) {
	remote, err := net.ResolveUDPAddr("udp4", server)
	if err != nil {
		fail(err)
	}
	conn, err := net.ListenPacket("udp4", "127.0.0.1:0")
	if err != nil {
		fail(err)
	}
	var mu sync.Mutex
	k := kcp.NewKCP(uint32(conv), func(b []byte, n int) { conn.WriteTo(b[:n], remote) })
	configure(k, fast)
	done := make(chan struct{})
	received := 0

	start := time.Now()
	mu.Lock()
	for i := 0; i < count; i++ {
		k.Send(payload(i, size))
	}
	mu.Unlock()
	go tick(&mu, func() { k.Update() })
	go func() {
		buffer := make([]byte, 65536)
		for {
			n, _, err := conn.ReadFrom(buffer)
			if err != nil {
				fail(err)
			}
			mu.Lock()
			k.Input(buffer[:n], true, false)
			receiveAll(k, func(message []byte) {
				if !bytes.Equal(message, payload(received, size)) {
					fail(fmt.Errorf("echo %d differs", received))
				}
				received++
				if received == count {
					close(done)
				}
			})
			mu.Unlock()
		}
	}()
	<-done
	fmt.Printf("elapsed_ms %.3f\n", float64(time.Since(start).Microseconds())/1000)
}

func fail(err error) {
	fmt.Fprintln(os.Stderr, err)
	os.Exit(1)
}

func main() {
	if len(os.Args) < 2 {
		fail(fmt.Errorf("usage: kcp-echo echo|client [flags]"))
	}
	flags := flag.NewFlagSet(os.Args[1], flag.ExitOnError)
	fast := flags.Bool("fast", false, "no-delay mode")
	server := flags.String("server", "", "echo peer address")
	count := flags.Int("count", 10000, "messages")
	size := flags.Int("size", 1024, "bytes per message")
	conv := flags.Uint("conv", 7, "conversation id")
	flags.Parse(os.Args[2:])
	switch os.Args[1] {
	case "echo":
		echo(*fast)
	case "client":
		client(*server, *count, *size, *conv, *fast)
	default:
		fail(fmt.Errorf("unknown mode %s", os.Args[1]))
	}
}
