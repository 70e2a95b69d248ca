Console.WriteLine("Blobworks");
