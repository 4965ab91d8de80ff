Console.WriteLine("Rope Delivery: the window arrives with the desktop presentation.");
